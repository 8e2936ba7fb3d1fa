/*
 * Checks how a bot cannon picks an enemy and turns toward it. FindGoodTarget is called directly
 * where only the choice matters; the turning tests step the host with a fixed frame of 0.02 s
 * instead. A frame that begins without a target is spent on finding one, and turning starts with
 * the frame after, so these tests step once before they measure. Once set, a target is kept until
 * its object is gone.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Cannons;

[Collection(GameCollection.Name)]
public class BotShootingScriptTests
{
    public BotShootingScriptTests() => GameStatics.Reset();

    /// <summary>A bot at the origin facing +x, and plain objects tagged "Enemy" created in the given order.</summary>
    private static HeadlessHost BotAndEnemies(out BotShootingScript bot, out SceneObject[] enemies, params Vector2[] at)
    {
        var host = Host();
        // A lambda cannot capture out parameters, so the scene is built into locals that are
        // copied out afterwards.
        BotShootingScript b = null!;
        var list = new SceneObject[at.Length];
        host.Load(scene =>
        {
            b = scene.CreateObject("Bot").AddComponent<BotShootingScript>();
            for (int i = 0; i < at.Length; i++)
            {
                list[i] = scene.CreateObject("Enemy" + (char)('A' + i));
                list[i].Tag = Tags.Enemy;
                list[i].Transform.Position = new Vector3(at[i], 0);
            }
        });
        bot = b;
        enemies = list;
        return host;
    }

    /// <summary>
    /// An enemy's measure is its distance from the bot with the enemy's y doubled, and the smallest
    /// measure is the best. The draw is then among enemies whose measure is within 1.5 times the
    /// best one's plain distance, or falls to the best alone if none is. For B at (1, 5) the
    /// measure is √101, about 10.05, but the bound is 1.5 × √26, about 7.65, so B misses its own
    /// bound and is taken as the fallback.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2[], int[]> TargetCases => new()
    {
        // case, the bot's position, enemies in scene order, how often each is chosen out of 1000 (about)
        {
            "measures 6 and 5: B is best at plain distance 5; the bound 7.5 takes both",
            Vector2.Zero, new[] { new Vector2(0, 3), new Vector2(5, 0) }, new[] { 500, 500 }
        },
        {
            "B's measure just over 10 beats 20; the bound from its plain distance (about 7.65) takes neither: B",
            Vector2.Zero, new[] { new Vector2(0, 10), new Vector2(1, 5) }, new[] { 0, 1000 }
        },
        {
            "C's measure 12 is within 1.5 × B's measure but not within 1.5 × B's plain distance",
            Vector2.Zero, new[] { new Vector2(0, 10), new Vector2(1, 5), new Vector2(12, 0) }, new[] { 0, 1000, 0 }
        },
        {
            "the enemy's own y is doubled, not the difference: from (0, 4), A measures 8 and B 6.4",
            new Vector2(0, 4), new[] { new Vector2(0, 6), new Vector2(5, 4) }, new[] { 0, 1000 }
        },
    };

    [Theory]
    [MemberData(nameof(TargetCases))]
    public void The_target_is_drawn_from_the_enemies_nearly_as_close_as_the_closest(string name, Vector2 botAt, Vector2[] at,
        int[] expected)
    {
        BotAndEnemies(out var bot, out var enemies, at);
        bot.Transform.Position = new Vector3(botAt, 0);

        var chosen = new int[at.Length];
        for (int i = 0; i < 1000; i++)
        {
            bot.FindGoodTarget();
            Assert.True(bot.hasTarget);
            chosen[Array.IndexOf(enemies, bot.currentTarget)]++;
        }

        // An even split of 1000 draws has a standard deviation of about 16, so a margin of 60 is
        // nearly four of them and a failure by chance is unlikely.
        for (int k = 0; k < at.Length; k++)
            Assert.True(Math.Abs(chosen[k] - expected[k]) <= 60, $"{name}: enemy {k} chosen {chosen[k]} times");
    }

    [Fact]
    public void A_single_enemy_is_always_the_target_and_no_enemy_leaves_the_target_as_it_was()
    {
        var host = BotAndEnemies(out var bot, out _);
        bot.FindGoodTarget();
        Assert.False(bot.hasTarget);
        Assert.Null(bot.currentTarget);

        // Created after the bot's scene was loaded and found without a frame in between, so the
        // search reads the tagged objects at the time of the call.
        var only = host.Scene.CreateObject("Lone");
        only.Tag = Tags.Enemy;
        only.Transform.Position = new Vector3(-20, 30, 0);
        for (int i = 0; i < 20; i++)
        {
            bot.FindGoodTarget();
            Assert.Same(only, bot.currentTarget);
        }
    }

    [Fact]
    public void A_bot_turns_a_share_of_1_5_times_the_frame_time_of_the_remaining_angle()
    {
        var host = BotAndEnemies(out var bot, out _, new Vector2(0, 5));

        host.Step(1, 0.02f); // finds its target, does not turn yet
        Assert.Equal(0f, bot.Transform.Rotation);

        // The share is 1.5 × 0.02 = 0.03: first 2.7 of 90 degrees, then 2.619 of the 87.3 left, so
        // the turn slows down as the heading closes in.
        host.Step(1, 0.02f);
        Assert.Equal(90f * 0.03f, bot.Transform.Rotation, 4);
        host.Step(1, 0.02f);
        Assert.Equal(2.7f + 87.3f * 0.03f, bot.Transform.Rotation, 4);
    }

    [Fact]
    public void A_bot_turns_along_the_shorter_arc()
    {
        var host = BotAndEnemies(out var bot, out _, new Vector2(0, -5));
        bot.Transform.Rotation = 170f; // to -90: 100 degrees on through 180, not 260 back
        host.Step(1, 0.02f);

        host.Step(1, 0.02f);

        Assert.Equal(170f + 100f * 0.03f, bot.Transform.Rotation, 3);
    }

    [Fact]
    public void A_lost_target_is_replaced_in_the_next_frame_without_a_turn_and_the_turning_resumes_after()
    {
        var host = BotAndEnemies(out var bot, out var enemies, new Vector2(0, 5), new Vector2(-5, 0));
        // Set by hand because a search would take the other enemy: its measure is 5 with a bound
        // of 7.5, while this one measures 10.
        bot.currentTarget = enemies[0];
        bot.hasTarget = true;
        host.Step(3, 0.02f);

        host.Game.Destroy(enemies[0]);
        host.Step(1, 0.02f); // still there during this frame's step: the bot turns toward it
        float heading = bot.Transform.Rotation;

        host.Step(1, 0.02f);
        Assert.Same(enemies[1], bot.currentTarget);
        Assert.True(bot.hasTarget);
        Assert.Equal(heading, bot.Transform.Rotation);

        host.Step(1, 0.02f);
        // The new target lies at 180 degrees and the heading is still below 90, so turning toward
        // it raises the rotation.
        Assert.True(bot.Transform.Rotation > heading, "turns toward the new target");
    }

    [Fact]
    public void A_bot_keeps_its_target_however_far_it_wanders()
    {
        var host = BotAndEnemies(out var bot, out var enemies, new Vector2(0, 3), new Vector2(5, 0));
        bot.currentTarget = enemies[1];
        bot.hasTarget = true;

        // The enemy at (0, 3) is now far closer, so a bot that searched again while it had a
        // target would switch to it.
        enemies[1].Transform.Position = new Vector3(50, 0, 0);
        host.Step(30, 0.02f);

        Assert.Same(enemies[1], bot.currentTarget);
    }
}
