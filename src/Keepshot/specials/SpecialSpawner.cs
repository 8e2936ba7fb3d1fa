/*
 * Runs one endless routine that waits, picks a template, picks a point in one of four side
 * rectangles and places a recycled copy there. The update advances the match clock only while the
 * game runs, and that clock drives both the upgrade quota and the extra health. Forced and pool
 * upgrades share one counter, so either kind delays the next.
 */
using System.Collections;
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Places bonus objects into the match every 18 to 25 seconds at a random side, keeping fortress
/// upgrades in step with the running time and raising their health with the players and the time played.
/// </summary>
public sealed class SpecialSpawner : Component
{
    /// <summary>Running seconds per forced upgrade, per accepted pool upgrade, and per health step.</summary>
    public const float ForcedUpgradeSeconds = 80f;
    public const float PoolUpgradeSeconds = 60f;
    public const int HealthStepSeconds = 80;

    public SceneObject? upgradePrefab;
    public SceneObject[] allSpecials = Array.Empty<SceneObject>();
    public Vector2 topMinVector, topMaxVector;
    public Vector2 bottomMinVector, bottomMaxVector;
    public Vector2 leftMinVector, leftMaxVector;
    public Vector2 rightMinVector, rightMaxVector;
    public bool gameIsRunning = true;
    public int playerCount = 1;
    public float currentTime;
    public float minWaitingTime = 18f;
    public float maxWaitingTime = 25f;
    public int upgradesSpawned;

    protected override void OnFirstFrame()
    {
        // Counted once, so the health bonus keeps using the number of players present on this
        // frame.
        playerCount = Scene.FindAllWithTag(Tags.Player).Count;
        StartRoutine(KeepSpawningWaves());
    }

    protected override void OnUpdate()
    {
        if (gameIsRunning) currentTime += DeltaTime;
    }

    private IEnumerator KeepSpawningWaves()
    {
        // A match not running at this point ends the routine for good; one stopped later only
        // holds it in the two-second polling below.
        if (!gameIsRunning) yield break;
        while (true)
        {
            yield return Wait.Seconds(Random.Range(minWaitingTime, maxWaitingTime));
            while (!gameIsRunning) yield return Wait.Seconds(2f);
            SpawnRandomSpecial();
        }
    }

    private void SpawnRandomSpecial()
    {
        int side = Random.Range(0, 4);
        var template = GetRandomSpecial();
        switch (side)
        {
            case 0: SpawnTopSide(template); break;
            case 1: SpawnBottomSide(template); break;
            case 2: SpawnLeftSide(template); break;
            default: SpawnRightSide(template); break;
        }
    }

    private SceneObject GetRandomSpecial()
    {
        // With no upgrades yet, any running time above zero forces one. With one counted, the next
        // is forced only past 80 seconds: 100 / 80 = 1.25 > 1.
        if (currentTime / ForcedUpgradeSeconds > upgradesSpawned)
        {
            upgradesSpawned++;
            return upgradePrefab!;
        }
        // The scene guarantees an entry that is not an upgrade; the guard keeps a broken pool from hanging the frame.
        for (int guard = 0; guard < 10_000; guard++)
        {
            var entry = allSpecials[Random.Range(0, allSpecials.Length)];
            var bonus = entry.GetComponent<BonusObjectHealth>();
            if (bonus == null) continue;
            if (!bonus.isFortressUpgrade) return entry;
            // The shorter step lets the pool supply an upgrade before one is forced: with one
            // counted, 66 / 60 = 1.1 passes here while 66 / 80 does not above. A refused upgrade
            // leads to another draw.
            if (currentTime / PoolUpgradeSeconds > upgradesSpawned)
            {
                upgradesSpawned++;
                return entry;
            }
        }
        Log.Error("The special pool has no usable entry; spawning the upgrade instead.");
        return upgradePrefab!;
    }

    private void SpawnTopSide(SceneObject template) => SpawnIn(template, topMinVector, topMaxVector);
    private void SpawnBottomSide(SceneObject template) => SpawnIn(template, bottomMinVector, bottomMaxVector);
    private void SpawnLeftSide(SceneObject template) => SpawnIn(template, leftMinVector, leftMaxVector);
    private void SpawnRightSide(SceneObject template) => SpawnIn(template, rightMinVector, rightMaxVector);

    private void SpawnIn(SceneObject template, Vector2 min, Vector2 max)
    {
        float x = Random.Range(min.X, max.X);
        float y = Random.Range(min.Y, max.Y);
        AddHealthToObject(Game.InstantiateRecycled(template, new Vector3(x, y, 0)));
    }

    private void AddHealthToObject(SceneObject clone)
    {
        // The cast applies to the time before the division, so only whole steps count: 170.5
        // seconds gives 170 / 80 = 2, and three players add 6 health.
        int steps = (int)currentTime / HealthStepSeconds;
        clone.GetComponent<BonusObjectHealth>()!.AddHealth(playerCount * steps);
    }
}
