/*
 * Runs two routines in sequence: the first sends a batch per seat at the start, then hands over to
 * a loop that sends the regular waves. Both end in SpawnEnemyOnSide, which places a recycled enemy
 * and then sets its health, points and speed from the spawner's state at that moment. OnUpdate
 * advances the match clock, from which health is worked out, and runs down the stop counter, which
 * delays groups. PauseManager holds the spawner through gameIsPaused, and the continue offer winds
 * currentTime back directly.
 */
using System.Collections;
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Sends the enemies in: an initial wave per seat, then a wave of one group per seat every ten
/// seconds. Health grows with the match clock and the seat count, points with the wave number.
/// Also holds the stop counter of the stop-time bonus and the match clock.
/// </summary>
public sealed class EnemySpawner : Component
{
    public SceneObject? enemyPrefab;
    /// <summary>
    /// EnemyTemplateChooser never draws index 0, so a list of none or one gives enemyPrefab each
    /// time.
    /// </summary>
    public List<SceneObject> enemyTrianglePrefabs = new();
    public Vector2 topMinVector, topMaxVector;
    public Vector2 bottomMinVector, bottomMaxVector;
    public Vector2 leftMinVector, leftMaxVector;
    public Vector2 rightMinVector, rightMaxVector;
    public bool gameIsRunning = true;
    public bool gameIsPaused;
    public int playerCount = 1;
    public float currentTime;
    /// <summary>
    /// Can end a fraction below zero after its last step, so the wave loop tests for more than
    /// zero.
    /// </summary>
    private float stopTimeRemaining;
    public int waveNumber = 1;
    public int enemyScoreValue = 1;

    protected override void OnFirstFrame()
    {
        // GameModeManager must have claimed instance in its OnCreated by now. The count replaces
        // any value set in the scene: two humans and three bots make 5 seats.
        var roster = GameModeManager.instance!;
        playerCount = roster.GetPlayerCount() + roster.numberOfBots;
        StartRoutine(SpawnInitialWaveNow());
    }

    protected override void OnUpdate()
    {
        // The clock stops for a pause but not for the stop counter, so health keeps growing while
        // groups are held back.
        if (!gameIsPaused) currentTime += DeltaTime;
        if (stopTimeRemaining > 0f) stopTimeRemaining -= DeltaTime;
    }

    public void AddStopTime(float value) => stopTimeRemaining += value;
    public float GetStopTimeRemaining() => stopTimeRemaining;
    /// <summary>
    /// Makes later enemies weaker, since their health comes from this clock: 100 becomes 60, 30
    /// becomes 10, and 5 is raised to 10. Wave number and points stay as they are.
    /// </summary>
    public void ReduceCurrentTime() => currentTime = Math.Max(currentTime - 40f, 10f);

    private void SpawnInitialWave() => StartRoutine(SpawnInitialWaveNow());

    private IEnumerator SpawnInitialWaveNow()
    {
        for (int pass = 0; pass < playerCount; pass++)
        {
            yield return Wait.Seconds(0.5f);
            while (!gameIsRunning || gameIsPaused) yield return Wait.Seconds(1f);
            SpawnInitialBatch();
            // A lone player gets one upgrade, as the loop then runs a single pass.
            if (playerCount == 1) Scene.FindFirst<Fortress>()?.UpgradeFortress();
            yield return Wait.Seconds(0.8f);
        }
        // Started after the last batch, so initial and regular waves do not overlap.
        StartRoutine(KeepSpawningWaves());
    }

    /// <summary>
    /// Sends 16 enemies, four per side in two speed ranges, all with the initial wave's extra
    /// health and speed.
    /// </summary>
    private void SpawnInitialBatch()
    {
        for (int i = 0; i < 2; i++) SpawnEnemyOnSide(topMinVector, topMaxVector, 0.1f, 0.15f, true, false);
        for (int i = 0; i < 2; i++) SpawnEnemyOnSide(topMinVector, topMaxVector, 0.15f, 0.2f, true, false);
        for (int i = 0; i < 2; i++) SpawnEnemyOnSide(bottomMinVector, bottomMaxVector, 0.1f, 0.15f, true, false);
        for (int i = 0; i < 2; i++) SpawnEnemyOnSide(bottomMinVector, bottomMaxVector, 0.15f, 0.2f, true, false);
        for (int i = 0; i < 2; i++)
        {
            SpawnEnemyOnSide(leftMinVector, leftMaxVector, 0.12f, 0.18f, true, false);
            SpawnEnemyOnSide(leftMinVector, leftMaxVector, 0.09f, 0.12f, true, false);
        }
        for (int i = 0; i < 2; i++)
        {
            SpawnEnemyOnSide(rightMinVector, rightMaxVector, 0.12f, 0.18f, true, false);
            SpawnEnemyOnSide(rightMinVector, rightMaxVector, 0.09f, 0.12f, true, false);
        }
    }

    private IEnumerator KeepSpawningWaves()
    {
        while (true)
        {
            if (!gameIsRunning && gameIsPaused) yield break;
            // The ten seconds follow the last group and each group adds 0.8, so with four seats
            // waves start 13.2 seconds apart when nothing holds them.
            yield return Wait.Seconds(10f);
            waveNumber++;
            // One condition, so a wave that matches twice, such as 21, adds a single point. This
            // loop's first wave is number 2; enemies pay 2 from wave 3, 3 from wave 6 and 4 from
            // wave 7.
            if (waveNumber % 3 == 0 || waveNumber % 7 == 0 || waveNumber % 10 == 0) enemyScoreValue++;
            for (int seat = 0; seat < playerCount; seat++)
            {
                while (!gameIsRunning || gameIsPaused) yield return Wait.Seconds(1f);
                // The wait takes the counter's value once; time added meanwhile is left to the
                // next seat's check.
                if (stopTimeRemaining > 0f) yield return Wait.Seconds(stopTimeRemaining);
                SendGroup();
                yield return Wait.Seconds(0.8f);
            }
        }
    }

    private void SendGroup()
    {
        SideGroup(topMinVector, topMaxVector, 0.1f, 0.15f, 0.1f, 0.12f);
        SideGroup(bottomMinVector, bottomMaxVector, 0.1f, 0.15f, 0.1f, 0.12f);
        SideGroup(leftMinVector, leftMaxVector, 0.12f, 0.18f, 0.09f, 0.12f);
        SideGroup(rightMinVector, rightMaxVector, 0.12f, 0.18f, 0.09f, 0.12f);
    }

    /// <summary>Two ordinary enemies on a roll below 50, otherwise one powerful one.</summary>
    private void SideGroup(Vector2 min, Vector2 max, float fastMin, float fastMax, float slowMin, float slowMax)
    {
        // The powerful enemy takes the slow range: at the top 0.1 to 0.12, where an ordinary fast
        // one reaches 0.15.
        if (Random.Range(0, 100) < 50)
        {
            SpawnEnemyOnSide(min, max, fastMin, fastMax, false, false);
            SpawnEnemyOnSide(min, max, slowMin, slowMax, false, false);
        }
        else SpawnEnemyOnSide(min, max, slowMin, slowMax, false, true);
    }

    /// <summary>Spawns one enemy at a random point of the rectangle and sets it up. Also used to fill a field for stress runs.</summary>
    public SceneObject SpawnEnemyOnSide(Vector2 minVec, Vector2 maxVec, float minSpeed, float maxSpeed, bool isInitialWave, bool powerfulEnemy)
    {
        float x = Random.Range(minVec.X, maxVec.X);
        float y = Random.Range(minVec.Y, maxVec.Y);
        var enemy = SpawnNewRandomEnemy(new Vector3(x, y, 0));
        AddHealthAndScoreToEnemy(enemy, isInitialWave, powerfulEnemy);
        SetRandomEnemySpeed(enemy, minSpeed, maxSpeed, isInitialWave);
        return enemy;
    }

    // Enemies come and go all match long: one that burst comes back as the next of its shape.
    private SceneObject SpawnNewRandomEnemy(Vector3 pos) =>
        Game.InstantiateRecycled(EnemyTemplateChooser.Choose(Random, enemyPrefab!, enemyTrianglePrefabs), pos);

    private void AddHealthAndScoreToEnemy(SceneObject enemy, bool isInitialWave, bool powerfulEnemy)
    {
        var h = enemy.GetComponent<EnemyHealth>()!;
        int t = (int)currentTime;
        // The low end divides whole numbers, the high end does not: with two seats the roll lies
        // between 20 and about 21.05 at 60 seconds, and between 0 and about 1.75 at 5 seconds.
        h.AddHealth(Random.Range(playerCount * (t / 6), t / 5.7f * playerCount));
        h.scoreValue = enemyScoreValue;
        // The cast drops the fraction, so with one seat this adds 1, and so does the powerful
        // bonus below.
        if (isInitialWave) h.AddHealth((int)Random.Range(playerCount, playerCount * 1.5f));
        if (powerfulEnemy) h.AddHealth((int)Random.Range(playerCount, playerCount * 1.2f));
    }

    private void SetRandomEnemySpeed(SceneObject enemy, float minSpeed, float maxSpeed, bool isInitialWave)
    {
        var m = enemy.GetComponent<EnemyMovement>()!;
        m.movementSpeed = Random.Range(minSpeed, maxSpeed);
        // A range of 0.1 to 0.15 thus becomes 0.13 to 0.23.
        if (isInitialWave) m.movementSpeed += Random.Range(0.03f, 0.08f);
    }
}
