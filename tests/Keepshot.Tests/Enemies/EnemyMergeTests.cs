/*
 * Checks how two enemies become one: what the new enemy inherits, when a merge is allowed, and how
 * it behaves while time is stopped. Most tests ask the combiner directly and then step one frame,
 * after which the old pair is gone and the merged enemy stands in their place. One test places two
 * enemies so close that their own kill areas ask for the merge. OnlyEnemy fetches the result and
 * fails unless exactly one enemy is left.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Enemies;

[Collection(GameCollection.Name)]
public class EnemyMergeTests
{
    private static MatchKit.Match StartedMatch()
    {
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2 });
        m.Host.Step();
        return m;
    }

    /// <summary>
    /// Enemies already marked for destruction are left out, as they can still be found until they
    /// are really gone.
    /// </summary>
    private static EnemyHealth OnlyEnemy(MatchKit.Match m)
    {
        var enemies = m.Scene.FindAllWithTag(Tags.Enemy).Where(e => !e.IsPendingDestroy).ToList();
        Assert.Single(enemies);
        return enemies[0].GetComponent<EnemyHealth>()!;
    }

    /// <summary>
    /// In these cases the merged enemy takes the larger health without its fraction (10.4 and 6.3
    /// give 10), a threat one above the higher of the two (2 and 0 give 3), and the sum of the
    /// points (2 and 3 give 5).
    /// </summary>
    [Theory]
    [InlineData(10f, 7f, 2, 0, 2, 3, 10f, 3, 5)]
    [InlineData(10.4f, 6.3f, 0, 1, 1, 1, 10f, 2, 2)]
    [InlineData(1f, 1f, 0, 0, 1, 1, 1f, 1, 2)]
    public void Two_enemies_merge_into_one_at_their_midpoint(
        float health1, float health2, int threat1, int threat2, int points1, int points2,
        float mergedHealth, int mergedThreat, int mergedPoints)
    {
        GameStatics.Reset();
        var m = StartedMatch();
        var a = m.SpawnEnemy(new Vector2(-1f, 2f), health1, points1, threat1);
        var b = m.SpawnEnemy(new Vector2(1f, 3f), health2, points2, threat2);

        m.Combiner.CombineEnemies(a.SceneObject, b.SceneObject);
        m.Host.Step();

        Assert.True(a.SceneObject.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed);
        var merged = OnlyEnemy(m);
        Assert.Equal(mergedHealth, merged.health);
        // Maximum and health are equal, so the merged enemy starts at full health.
        Assert.Equal(mergedHealth, merged.MaxHealth);
        Assert.Equal(mergedThreat, merged.threatLevel);
        Assert.Equal(mergedPoints, merged.scoreValue);
        // Halfway between (-1, 2) and (1, 3).
        Assert.Equal(new Vector3(0f, 2.5f, 0f), merged.Transform.Position);
        Assert.Equal(0, m.Score.currentScore); // merging pays nothing
    }

    [Fact]
    public void A_merge_while_time_stands_still_stops_the_merged_enemy_as_long_as_the_spawner_stands()
    {
        GameStatics.Reset();
        var m = StartedMatch();
        // Merges a fresh pair and returns how long the result will stand still. The merged enemy
        // is destroyed before returning, or the next call would find two enemies in OnlyEnemy.
        float Merge()
        {
            var a = m.SpawnEnemy(new Vector2(-1f, 2f));
            var b = m.SpawnEnemy(new Vector2(1f, 2f));
            m.Combiner.CombineEnemies(a.SceneObject, b.SceneObject);
            m.Host.Step();
            var merged = OnlyEnemy(m);
            float stopped = merged.GetComponent<EnemyMovement>()!.StoppedTimeRemaining;
            m.Scene.Destroy(merged.SceneObject);
            m.Host.Step();
            return stopped;
        }

        // The stop time a merged enemy has without any help from the spawner; later results are
        // compared with it.
        float unstopped = Merge();
        m.Spawner.AddStopTime(5f);
        // A little under 5, because the frames of the merge use up some of the stop.
        Assert.InRange(Merge() - unstopped, 4.5f, 5f);
        // A spawner switched off is not found by the merge (as no scene search would find it), and found again later.
        m.Spawner.SceneObject.SetActive(false);
        Assert.Equal(unstopped, Merge());
        m.Spawner.SceneObject.SetActive(true);
        // The lower limit is looser than before, as more frames have gone by since the stop was
        // added.
        Assert.InRange(Merge() - unstopped, 4f, 5f);
    }

    [Fact]
    public void At_most_one_merge_happens_per_frame()
    {
        GameStatics.Reset();
        var m = StartedMatch();
        var a = m.SpawnEnemy(new Vector2(-1f, 2f));
        var b = m.SpawnEnemy(new Vector2(1f, 2f));
        var c = m.SpawnEnemy(new Vector2(-1f, -2f));
        var d = m.SpawnEnemy(new Vector2(1f, -2f));

        // Three requests in one frame. Only the first is carried out, so four enemies become
        // three; the last names the same pair in reverse and must not merge it twice.
        m.Combiner.CombineEnemies(a.SceneObject, b.SceneObject);
        m.Combiner.CombineEnemies(c.SceneObject, d.SceneObject);
        m.Combiner.CombineEnemies(b.SceneObject, a.SceneObject);
        m.Host.Step();

        Assert.Equal(3, m.EnemyCount);
        Assert.False(c.SceneObject.IsDestroyed);
        Assert.False(d.SceneObject.IsDestroyed);

        // A new frame allows a new merge, and the refused pair has to be asked for again.
        m.Combiner.CombineEnemies(c.SceneObject, d.SceneObject);
        m.Combiner.CombineEnemies(a.SceneObject, b.SceneObject); // long gone: nothing happens
        m.Host.Step();
        Assert.Equal(2, m.EnemyCount);
    }

    [Fact]
    public void Enemies_whose_areas_touch_merge_once_half_a_second_later()
    {
        GameStatics.Reset();
        var m = StartedMatch();
        m.SpawnEnemy(new Vector2(-0.25f, 2f), health: 10f, points: 2);
        m.SpawnEnemy(new Vector2(0.25f, 2f), health: 7f, points: 3);
        // Two frames let the areas meet before the time is noted.
        m.Host.Step(2);
        double touched = m.Clock.Time;
        Assert.Equal(2, m.EnemyCount);

        // The time limit turns a merge that never comes into a failure instead of an endless loop.
        while (m.EnemyCount == 2)
        {
            Assert.True(m.Clock.Time - touched < 1.0, "the pair never merged");
            m.Host.Step();
        }

        // Half a second, give or take a few frames.
        Assert.InRange(m.Clock.Time - touched, 0.5 - 0.05, 0.5 + 0.05);
        var merged = OnlyEnemy(m);
        Assert.Equal(10f, merged.health);
        Assert.Equal(5, merged.scoreValue);
        m.Host.StepSeconds(1f);
        Assert.Equal(1, m.EnemyCount); // both kill areas asked; the second request was refused
    }

    [Fact]
    public void Nothing_merges_while_the_match_is_paused()
    {
        GameStatics.Reset();
        var m = StartedMatch();
        m.Pause.PauseGame(true);
        // This pair touches and would merge by itself; the other pair is too far apart and is
        // asked for by hand. The pause has to hold back both ways.
        var a = m.SpawnEnemy(new Vector2(-0.25f, 2f));
        var b = m.SpawnEnemy(new Vector2(0.25f, 2f));
        var c = m.SpawnEnemy(new Vector2(-1f, -2f));
        var d = m.SpawnEnemy(new Vector2(1f, -2f));

        m.Combiner.CombineEnemies(c.SceneObject, d.SceneObject);
        // Three times the half second a touching pair needs.
        m.Host.StepSeconds(1.5f);

        Assert.Equal(4, m.EnemyCount);
        Assert.False(a.SceneObject.IsDestroyed || b.SceneObject.IsDestroyed);
        m.Pause.PauseGame(false);
        // Once play goes on, the same request works within one frame, taking four enemies to
        // three.
        m.Combiner.CombineEnemies(c.SceneObject, d.SceneObject);
        m.Host.Step();
        Assert.Equal(3, m.EnemyCount);
    }

    [Fact]
    public void A_merge_during_a_stop_freezes_the_new_enemy_for_the_rest_of_the_stop()
    {
        GameStatics.Reset();
        var m = StartedMatch();
        // Set on the template before any enemy is made from it. Without a speed, standing still
        // would prove nothing about the stop.
        m.EnemyTemplate.GetComponent<EnemyMovement>()!.movementSpeed = 1f;
        var a = m.SpawnEnemy(new Vector2(-1f, 5f));
        var b = m.SpawnEnemy(new Vector2(1f, 5f));
        m.Spawner.AddStopTime(3f);
        m.Host.StepSeconds(1f);
        float rest = m.Spawner.GetStopTimeRemaining();
        Assert.InRange(rest, 1.9f, 2.1f);

        m.Combiner.CombineEnemies(a.SceneObject, b.SceneObject);
        m.Host.Step();
        var merged = OnlyEnemy(m);
        var start = merged.Transform.Position;
        // Exactly (0, 5) also shows that the pair did not walk during the second that has passed.
        Assert.Equal(new Vector3(0f, 5f, 0f), start);

        // Ends a tenth of a second before the stop does; the 0.3 seconds after it reach 0.2 past
        // the end.
        m.Host.StepSeconds(rest - 0.1f);
        Assert.Equal(start, merged.Transform.Position);
        m.Host.StepSeconds(0.3f);
        Assert.NotEqual(start, merged.Transform.Position); // it walks on once the stop is over
    }

    [Fact]
    public void A_merge_without_a_stop_walks_at_once()
    {
        GameStatics.Reset();
        var m = StartedMatch();
        m.EnemyTemplate.GetComponent<EnemyMovement>()!.movementSpeed = 1f;
        var a = m.SpawnEnemy(new Vector2(-1f, 5f));
        var b = m.SpawnEnemy(new Vector2(1f, 5f));

        m.Combiner.CombineEnemies(a.SceneObject, b.SceneObject);
        m.Host.Step();
        var merged = OnlyEnemy(m);
        // The counterpart of the test above: with no stop running, 0.2 seconds must be enough to
        // see the merged enemy move.
        var start = merged.Transform.Position;
        m.Host.StepSeconds(0.2f);

        Assert.NotEqual(start, merged.Transform.Position);
    }
}
