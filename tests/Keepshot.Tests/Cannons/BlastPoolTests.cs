/*
 * Checks that bomb blasts taken from a BlastPool do what freshly cloned ones would, while the
 * scene holds few blast objects. Field registers the effects and returns the blast template, Bomb
 * makes a resting ball that uses it, and Explode deals the damage and asks for a blast to show.
 * The tests then find the pool in the scene and compare its counts with the objects on show.
 * Damage is counted apart from what is shown, because a bomb past the pool's limit gets no further
 * object yet still has to hurt.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Cannons;

/// <summary>The game's own bomb blast, shown from a pool: the same damage, sound and look as a fresh clone, with few objects.</summary>
[Collection(GameCollection.Name)]
public class BlastPoolTests
{
    public BlastPoolTests() => GameStatics.Reset();

    /// <summary>
    /// The effects are registered before the template is loaded by its key. Tests hand the returned
    /// template to their balls and use its name to find the shown copies.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Template) Field()
    {
        var host = Host();
        Effects.Register(host.Game.Templates);
        host.Load(scene =>
        {
            Roster(scene);
            ScoreLabel(scene);
        });
        host.Step(1, Frame);
        return (host, host.Game.Templates.Load(Effects.BombBlast));
    }

    /// <summary>
    /// Zero velocity keeps the ball where it is put, so the place of its blast and the distance to
    /// each enemy are known.
    /// </summary>
    private static BallScript Bomb(HeadlessHost host, SceneObject blast, Vector2 at)
    {
        var ball = FreeBall(host, at, Vector2.Zero, bomb: true);
        ball.bombExplosionPrefab = blast;
        return ball;
    }

    /// <summary>
    /// Hidden blasts are included, because a pooled blast is switched off and kept when it ends;
    /// counting only active ones would miss objects made in excess.
    /// </summary>
    private static List<SceneObject> Blasts(HeadlessHost host, SceneObject template) =>
        host.Scene.Objects.Where(o => !o.IsDestroyed && o.Name == template.Name).ToList();

    /// <summary>
    /// The ring grows from 0.3 during a show, so its scale tells whether a blast has just started
    /// or has been running.
    /// </summary>
    private static float RingScale(SceneObject blast) => blast.FindChild("Ring")!.Transform.LocalScale.X;

    [Fact]
    public void One_blast_shown_again_and_again_takes_one_point_per_bomb_off_each_enemy_in_reach_with_its_sound_and_pop_each_time()
    {
        var (host, template) = Field();
        var near = Enemy(host, new Vector2(0, 2f), health: 100f);
        // At 3.2 units this enemy is still in reach, while the next one at 6 is not. A health of
        // 100 outlasts the twelve bombs, so no enemy dies midway.
        var edge = Enemy(host, new Vector2(3.2f, 0), health: 100f);
        var far = Enemy(host, new Vector2(0, -6f), health: 100f);
        var ball = Bomb(host, template, Vector2.Zero);
        host.Step(1, Frame);
        const int bombs = 12;

        for (int i = 1; i <= bombs; i++)
        {
            ball.Explode();
            host.Step(1, Frame);
            var blast = Assert.Single(Blasts(host, template));
            Assert.True(blast.ActiveSelf);
            // One frame after the start the ring still has its first scale. A reused blast that
            // kept the scale of its last show would be larger here.
            Assert.Equal(0.3f, RingScale(blast), 3); // the pop starts over
            // The counter sits on the reused object and adds up over its shows: 1 after the first
            // bomb, 12 after the last.
            Assert.Equal(i, blast.GetComponent<AudioSource>()!.PlayCount); // the sound plays once per show
            Assert.Equal(100f - i, near.health);
            Assert.Equal(100f - i, edge.health);
            // Longer than one show lasts, so the blast is free again before the next bomb asks for
            // one.
            RunUntil(host, host.Game.Clock.Time + 0.7);
            Assert.False(blast.ActiveSelf); // over when its time is up, as the cloned effect was
        }

        Assert.Equal(100f, far.health);
        Assert.Equal(1, host.Scene.FindFirst<BlastPool>()!.Made);
        AssertNoErrors(host);
    }

    [Fact]
    public void Blasts_on_show_together_are_separate_objects_and_later_bombs_reuse_exactly_those()
    {
        var (host, template) = Field();
        var enemy = Enemy(host, Vector2.Zero, health: 100f);
        var balls = new[] { Bomb(host, template, new Vector2(-1, 0)), Bomb(host, template, new Vector2(1, 0)), Bomb(host, template, new Vector2(0, 1)) };
        host.Step(1, Frame);

        // The three go off without a frame between them, so no blast has ended and none can be
        // reused within a volley.
        foreach (var b in balls) b.Explode();
        host.Step(1, Frame);
        var first = Blasts(host, template);
        Assert.Equal(3, first.Count);
        Assert.All(first, b => Assert.True(b.ActiveSelf));
        Assert.Equal(new[] { -1f, 0f, 1f }, first.Select(b => b.Transform.Position.X).Order());

        // Each round waits until the three blasts have ended and then needs three again, so a pool
        // that failed to take them back would have to make more.
        for (int round = 0; round < 5; round++)
        {
            RunUntil(host, host.Game.Clock.Time + 0.7);
            Assert.All(first, b => Assert.False(b.ActiveSelf));
            foreach (var b in balls) b.Explode();
            host.Step(1, Frame);
            Assert.All(first, b => Assert.True(b.ActiveSelf));
        }

        Assert.Equal(first, Blasts(host, template)); // the same three objects, no more
        Assert.Equal(3, host.Scene.FindFirst<BlastPool>()!.Made);
        Assert.Equal(100f - 18, enemy.health);  // six volleys of three blasts, one point each
        AssertNoErrors(host);
    }

    [Fact]
    public void Past_its_limit_the_pool_starts_the_oldest_blast_over_and_every_bomb_still_does_its_damage()
    {
        var (host, template) = Field();
        var enemy = Enemy(host, Vector2.Zero, health: 100f);
        var balls = new[] { Bomb(host, template, new Vector2(-1, 0)), Bomb(host, template, new Vector2(1, 0)), Bomb(host, template, new Vector2(0, 1)) };
        host.Step(1, Frame);
        balls[0].Explode();
        // The pool is looked up after a first explosion, which has brought it into the scene; only
        // then can its limit be set.
        var pool = host.Scene.FindFirst<BlastPool>()!;
        pool.MaxOnShow = 2;
        // The frame between explosions gives the blasts different ages, so it is clear which one
        // is the oldest.
        host.Step(1, Frame);
        balls[1].Explode();
        host.Step(1, Frame);

        balls[2].Explode(); // a third while two are on show: the first one moves here
        host.Step(1, Frame);

        Assert.Equal(2, pool.Made);
        var shown = Blasts(host, template);
        // The blast from x = -1 has moved to x = 0 and the one at x = 1 has stayed. Three bombs
        // still cost the enemy three points.
        Assert.Equal(new[] { 0f, 1f }, shown.Select(b => b.Transform.Position.X).Order());
        Assert.Equal(97f, enemy.health);
        Assert.Equal(2, pool.OnShow);
        RunUntil(host, host.Game.Clock.Time + 0.7);
        Assert.Equal(0, pool.OnShow); // ended blasts leave the count, so it never outgrows what is on show
        Assert.Equal(2, pool.Free);
        AssertNoErrors(host);
    }

    [Fact]
    public void With_fewer_rings_a_blast_past_the_limit_is_not_shown_and_every_bomb_still_does_its_damage()
    {
        // These settings are static and would reach later tests, hence the reset in the finally
        // block. With Fewer on, the blast past the limit is left out instead of the oldest one
        // being moved.
        BlastRingLook.Fewer = true;
        BlastRingLook.FewerOnShow = 2;
        try
        {
            var (host, template) = Field();
            var enemy = Enemy(host, Vector2.Zero, health: 100f);
            var balls = new[] { Bomb(host, template, new Vector2(-1, 0)), Bomb(host, template, new Vector2(1, 0)), Bomb(host, template, new Vector2(0, 1)) };
            host.Step(1, Frame);
            foreach (var ball in balls)
            {
                ball.Explode(); // the third while two are on show: left out, the first two keep growing where they are
                host.Step(1, Frame);
            }

            var pool = host.Scene.FindFirst<BlastPool>()!;
            Assert.Equal(2, pool.Made);
            var shown = Blasts(host, template);
            Assert.Equal(new[] { -1f, 1f }, shown.Select(b => b.Transform.Position.X).Order());
            // A ring started over by the third bomb would be back at 0.3 one frame later, so a
            // larger scale shows that neither was touched.
            Assert.All(shown, b => Assert.True(RingScale(b) > 0.3f));
            Assert.Equal(97f, enemy.health);
            RunUntil(host, host.Game.Clock.Time + 0.7);
            Assert.Equal(0, pool.OnShow);
            Assert.NotNull(pool.Show(Vector3.Zero)); // room again once they have ended
            AssertNoErrors(host);
        }
        finally { BlastRingLook.Reset(); }
    }

    [Fact]
    public void A_new_scene_gets_a_pool_of_its_own()
    {
        var (host, template) = Field();
        Bomb(host, template, Vector2.Zero).Explode();
        host.Step(1, Frame);
        var oldPool = host.Scene.FindFirst<BlastPool>()!;

        // Loading a scene destroys the old scene's objects, its pool among them, so the next bomb
        // needs a pool in the new scene. The template belongs to the game and can still be used.
        host.Load(scene => Roster(scene));
        var ball = Bomb(host, template, Vector2.Zero);
        host.Step(1, Frame);
        ball.Explode();
        host.Step(1, Frame);

        Assert.True(oldPool.SceneObject.IsDestroyed);
        var pool = host.Scene.FindFirst<BlastPool>()!;
        Assert.NotSame(oldPool, pool);
        Assert.True(Assert.Single(Blasts(host, template)).ActiveSelf);
        AssertNoErrors(host);
    }
}
