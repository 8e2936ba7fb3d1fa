using Keepshot.Engine;

namespace Keepshot.Tests.Match;

[Collection(GameCollection.Name)]
public class GameOverSequenceTests
{
    /// <summary>The longest frame in scaled seconds (1/60 s at the match speed of 1.2), plus a little.</summary>
    private const double FrameSlack = 0.021;

    /// <summary>A routine resumes on the first frame at or after its wait, so each wait can end up to one frame late.</summary>
    private static void AssertGap(double from, double to, double seconds, int waits)
    {
        double gap = to - from;
        Assert.InRange(gap, seconds - 1e-4, seconds + waits * FrameSlack);
    }

    [Fact]
    public void A_catch_stops_play_at_once()
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2, Bots = 1 });
        m.Host.Step(40); // both cannons have balls in flight; the bot seat is steered by its bot
        m.Speed.SwitchFastForward();
        Assert.Equal(1.8f, m.Clock.TimeScale);
        var bot = m.Cannons[1].GetComponent<BotShootingScript>()!;
        Assert.True(bot.Enabled);

        var enemy = m.Catch(0);

        Assert.Equal(1.2f, m.Clock.TimeScale);
        Assert.False(m.Speed.isFastForward);
        Assert.Equal(MatchKit.NormalTint, m.SpeedImage.Color);
        Assert.Empty(m.Scene.FindAllWithTag(Tags.Ball));
        Assert.All(m.Cannons, c => Assert.False(c.isFiring));
        Assert.False(bot.Enabled);
        Assert.True(enemy.isImmune);
        Assert.True(m.Manager.playStopped);
        Assert.Same(MatchKit.Match.KillAreaOf(enemy), GameManager.enemyWhoCanKill);
        Assert.Same(m.Cannons[0].SceneObject, MatchKit.Match.KillAreaOf(enemy).PlayerHitObject);

        int launched = MatchKit.Match.Launched(m.Cannons[0]) + MatchKit.Match.Launched(m.Cannons[1]);
        m.Host.StepSeconds(1.5f);
        Assert.Equal(launched, MatchKit.Match.Launched(m.Cannons[0]) + MatchKit.Match.Launched(m.Cannons[1]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_kill_sequence_runs_on_its_timeline(int cannons)
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = cannons });
        m.Manager.extraLifeAvailable = false;
        m.Host.Step(3);
        m.Catch(0);
        double contact = m.Clock.Time;

        double speedOne = -1, reachedGone = -1, fortressGone = -1, panelOpen = -1;
        var othersGone = new List<double>();
        var reached = m.Cannons[0].SceneObject;
        var others = m.Cannons.Skip(1).Select(c => c.SceneObject).ToList();
        var fortress = m.Fortress.SceneObject;
        for (int frame = 0; frame < 60 * 15 && panelOpen < 0; frame++)
        {
            m.Host.Step();
            double now = m.Clock.Time;
            if (speedOne < 0 && m.Clock.TimeScale == 1f) speedOne = now;
            if (reachedGone < 0 && reached.IsDestroyed) reachedGone = now;
            int gone = others.Count(o => o.IsDestroyed);
            Assert.True(gone - othersGone.Count <= 1, "cannons are destroyed one at a time");
            if (gone > othersGone.Count) othersGone.Add(now);
            if (fortressGone < 0 && fortress.IsDestroyed)
            {
                fortressGone = now;
                Assert.Equal("Score: 0", m.EndScore.Text);
                Assert.True(m.Score.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen));
            }
            if (fortressGone < 0) Assert.Equal("", m.EndScore.Text);
            if (m.GameOverIsOpen) panelOpen = now;
        }

        AssertGap(contact, speedOne, 2.0, waits: 2);
        AssertGap(speedOne, reachedGone, 1.0, waits: 1);
        Assert.Equal(cannons - 1, othersGone.Count);
        if (cannons > 1)
        {
            AssertGap(reachedGone, othersGone[0], 0.8, waits: 1);
            for (int i = 1; i < othersGone.Count; i++) AssertGap(othersGone[i - 1], othersGone[i], 0.3, waits: 1);
            AssertGap(othersGone[^1], fortressGone, 1.3, waits: 2);
        }
        else AssertGap(reachedGone, fortressGone, 1.8, waits: 2);
        AssertGap(fortressGone, panelOpen, 4.0, waits: 1);
        Assert.Equal(cannons + 1, m.ExplosionCount);
        Assert.Empty(m.Host.Log.Errors);
    }

    [Fact]
    public void Points_scored_after_the_catch_are_not_counted()
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2 });
        m.Manager.extraLifeAvailable = false;
        m.Host.Step();
        var victim = m.SpawnEnemy(new System.Numerics.Vector2(-1f, -1f), health: 1f, points: 3);
        var late = m.SpawnEnemy(new System.Numerics.Vector2(1f, 1f), health: 1f, points: 5);
        m.Host.Step();
        victim.DecreaseHealth(1);
        Assert.Equal(3, m.Score.currentScore);

        m.Catch(0);
        late.DecreaseHealth(1);
        m.Host.StepSeconds(10f);

        Assert.True(late.SceneObject.IsDestroyed);
        Assert.Equal(3, m.Score.currentScore);
        Assert.Equal("Score: 3", m.EndScore.Text);
        Assert.True(m.GameOverIsOpen);
    }

    [Fact]
    public void The_enemy_that_caught_a_cannon_ignores_a_second_one()
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2 });
        m.Manager.extraLifeAvailable = false;
        m.Host.Step();
        var enemy = m.Catch(0);
        var kill = MatchKit.Match.KillAreaOf(enemy);

        m.Host.StepSeconds(0.5f);
        enemy.Transform.Position = new System.Numerics.Vector3(m.BesideCannon(1), 0f);
        m.Host.Step(3);

        Assert.Same(m.Cannons[0].SceneObject, kill.PlayerHitObject);
        m.Host.StepSeconds(12f);
        Assert.True(m.GameOverIsOpen);
        Assert.Equal(3, m.ExplosionCount); // two cannons and the fortress, each once
        Assert.Empty(m.Host.Log.Errors);
    }

    [Fact]
    public void Two_enemies_reaching_cannons_in_the_same_step_end_the_match_once()
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 3 });
        m.Manager.extraLifeAvailable = false;
        m.Host.Step();
        var first = m.SpawnEnemy(m.BesideCannon(0));
        var second = m.SpawnEnemy(m.BesideCannon(1));
        m.Host.Step(2);

        var catchers = new[] { first, second }.Select(MatchKit.Match.KillAreaOf).Where(k => k.HasKilled).ToList();
        Assert.Single(catchers);
        Assert.Same(catchers[0], GameManager.enemyWhoCanKill);
        m.Host.StepSeconds(12f);

        Assert.True(m.GameOverIsOpen);
        Assert.Equal(4, m.ExplosionCount); // three cannons and the fortress, each once
    }

    /// <summary>
    /// The enemy that caught a cannon is removed while the sequence runs (a blast, the field clearing):
    /// seconds after the catch, and whether the offer is still there to open.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1.5, false)]
    [InlineData(3.5, false)]
    [InlineData(0.0, true)]
    [InlineData(1.5, true)]
    public void The_match_ends_even_when_the_enemy_that_caught_a_cannon_is_gone(double removedAfter, bool offerAvailable)
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2 });
        m.Manager.extraLifeAvailable = offerAvailable;
        m.Host.Step();
        var enemy = m.Catch(0);
        m.Host.StepSeconds((float)removedAfter);
        enemy.SetHealth(0); // what a blast does: no immunity spares it
        m.Host.Step();
        Assert.True(enemy.SceneObject.IsDestroyed);

        m.Host.StepSeconds(2.5f);
        if (offerAvailable)
        {
            Assert.True(m.OfferIsOpen);
            m.Offer.KillPlayersAndShowScore(); // declined
        }
        m.Host.StepSeconds(12f);

        Assert.True(m.GameOverIsOpen, "the game-over panel never opened");
        Assert.All(m.Cannons, c => Assert.True(c.SceneObject.IsDestroyed));
        Assert.True(m.Fortress.SceneObject.IsDestroyed);
        Assert.Empty(m.Host.Log.Errors);
    }

    [Fact]
    public void An_enemy_bursting_in_the_frame_it_touches_a_cannon_catches_no_one()
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2 });
        m.Host.Step();
        var enemy = m.SpawnEnemy(m.BesideCannon(0), health: 1f, points: 4);
        enemy.DecreaseHealth(1); // its last point goes before the physics step that brings the touch
        m.Host.Step(3);

        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.False(MatchKit.Match.KillAreaOf(enemy).HasKilled);
        Assert.False(m.Manager.playStopped);
        Assert.Equal(4, m.Score.currentScore);
        Assert.All(m.Cannons, c => Assert.True(c.isFiring));

        // Play goes on: the next enemy there is the one that ends the match.
        var next = m.Catch(0);
        Assert.Same(MatchKit.Match.KillAreaOf(next), GameManager.enemyWhoCanKill);
    }
}
