/*
 * Checks when the bonus cannons appear, turn, fire and hide, by stepping a headless game frame by
 * frame. StartTable sets up two cannons with a known interval, and RecordShots turns the growing
 * ball count into clock times that the tests compare with that interval. Each test resets the game
 * statics before it builds its table, so state from an earlier test cannot leak in.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Specials;

[Collection(GameCollection.Name)]
public class BonusCannonTests
{
    private const float Interval = 0.5f;
    /// <summary>
    /// Events land on whole frames, so a shot may come up to one frame late; at 1/60 s a frame is
    /// 0.0167 s, which fits within this.
    /// </summary>
    private const double FrameSlack = 0.021;

    private static SpecialsKit.Table StartTable()
    {
        var t = SpecialsKit.Start(new SpecialsKit.Options { BonusCannons = 2, BonusInterval = Interval });
        t.Host.Step();
        return t;
    }

    /// <summary>Steps for the given seconds and returns the clock times at which bonus balls appeared, one entry per ball.</summary>
    private static List<double> RecordShots(SpecialsKit.Table t, float seconds)
    {
        var shots = new List<double>();
        int count = t.BonusBallCount;
        // The small margin keeps rounding in the summed clock from adding one more frame, which
        // could let in an extra shot.
        double end = t.Host.Game.Clock.Time + seconds - 1e-6;
        while (t.Host.Game.Clock.Time < end)
        {
            t.Host.Step();
            int now = t.BonusBallCount;
            // A rise of two in one frame adds the same time twice, which is how two cannons firing
            // together show up. A fall in the count adds nothing.
            for (int i = count; i < now; i++) shots.Add(t.Host.Game.Clock.Time);
            count = now;
        }
        return shots;
    }

    /// <summary>
    /// Shown and Hidden each demand that all cannons agree. If only some were drawn both would be
    /// false, so Hidden is stricter than not Shown.
    /// </summary>
    private static bool Shown(SpecialsKit.Table t) => t.BonusGuns.All(g => g.GetComponent<SpriteRenderer>()!.Enabled);
    private static bool Hidden(SpecialsKit.Table t) => t.BonusGuns.All(g => !g.GetComponent<SpriteRenderer>()!.Enabled);

    [Fact]
    public void One_reward_brings_the_cannons_out_turning_and_firing_until_their_time_is_below_zero()
    {
        GameStatics.Reset();
        var t = StartTable();
        Assert.True(Hidden(t));
        var reward = t.SpawnSpecial(SpecialsKit.SpecialTemplate(1, b => b.isBonusCannons = true), new(6f, 6f));
        t.Host.Step();

        reward.DecreaseHealth(1);
        double pickup = t.Host.Game.Clock.Time;
        Assert.True(Shown(t));
        Assert.All(t.BonusGuns, g => Assert.True(g.isFiring));

        var shots = RecordShots(t, 1f);
        // The carrier turns 20 degrees in the one second recorded.
        Assert.InRange(t.BonusCannons.Transform.Rotation, 20f - 0.5f, 20f + 0.5f);
        Assert.Equal(4, shots.Count); // two cannons, two shots each
        Assert.InRange(shots[0] - pickup, Interval, Interval + FrameSlack);
        Assert.Equal(shots[0], shots[1]);

        while (t.BonusCannons.bonusCannonTime >= 0f) t.Host.Step();
        Assert.True(Shown(t)); // the frame that took the time below zero still shows them
        Assert.True(t.BonusCannons.cannonsActivated);
        t.Host.Step();
        Assert.True(Hidden(t));
        Assert.False(t.BonusCannons.cannonsActivated);
        Assert.All(t.BonusGuns, g => Assert.False(g.isFiring));
        float overshoot = t.BonusCannons.bonusCannonTime;
        Assert.InRange(overshoot, -0.021f, 0f);
        // Up to one frame passes before the time drops below zero, and one more before the cannons
        // hide, hence twice the slack.
        Assert.InRange(t.Host.Game.Clock.Time - pickup, 8.0, 8.0 + 2 * FrameSlack);

        int balls = t.BonusBallCount;
        // 8 s at 0.5 s per shot is 16 balls a cannon, or 15 if the last shot falls just after the
        // end.
        Assert.InRange(balls, 2 * 15, 2 * 16);
        t.Host.StepSeconds(2f);
        Assert.Equal(balls, t.BonusBallCount);
        t.BonusCannons.AddBonusCannonTime(8f);
        // The negative remainder neither grows while the cannons are hidden nor is cleared: with
        // -0.01 left over, a new 8 s gives 7.99.
        Assert.Equal(8f + overshoot, t.BonusCannons.bonusCannonTime);
    }

    [Fact]
    public void A_second_reward_while_the_cannons_are_out_adds_its_time_and_doubles_their_rate()
    {
        GameStatics.Reset();
        var t = StartTable();
        t.BonusCannons.AddBonusCannonTime(8f);
        var single = RecordShots(t, 3f);

        t.BonusCannons.AddBonusCannonTime(8f);
        // 8 s less the 3 s recorded, plus another 8 s, is 13 s.
        Assert.InRange(t.BonusCannons.bonusCannonTime, 13f - 0.05f, 13f + 0.001f);
        // Longer than one interval, so the firing added by the second reward is under way before
        // counting starts.
        t.Host.StepSeconds(0.6f);
        var doubled = RecordShots(t, 3f);

        Assert.InRange(single.Count, 2 * 5, 2 * 6);
        // Two cannons, two rhythms each, six shots per rhythm in 3 s: 24 balls against 10 to 12
        // before.
        Assert.Equal(2 * 2 * 6, doubled.Count);
    }

    [Fact]
    public void Paused_cannons_stop_turning_keep_their_time_and_hold_fire_until_the_resume()
    {
        GameStatics.Reset();
        var t = StartTable();
        var pause = t.Match.Pause;
        t.BonusCannons.AddBonusCannonTime(8f);
        // Pausing at 1.1 s falls between the shots due at 1.0 s and 1.5 s, so none is due on the
        // pausing frame itself.
        t.Host.StepSeconds(1.1f);

        pause.PauseGame(true);
        float time = t.BonusCannons.bonusCannonTime;
        float turn = t.BonusCannons.Transform.Rotation;
        var whilePaused = RecordShots(t, 2f);
        Assert.Empty(whilePaused);
        Assert.Equal(time, t.BonusCannons.bonusCannonTime);
        Assert.Equal(turn, t.BonusCannons.Transform.Rotation);
        Assert.True(Shown(t));

        pause.PauseGame(false);
        var afterwards = RecordShots(t, 2f);
        Assert.Equal(2 * 4, afterwards.Count); // the rhythm went on: still one routine per cannon
        Assert.InRange(time - t.BonusCannons.bonusCannonTime, 2f - 0.05f, 2f + 0.05f);
        // Two seconds at 20 degrees each; the turn did not catch up on the paused time.
        Assert.InRange(t.BonusCannons.Transform.Rotation - turn, 40f - 1f, 40f + 1f);
    }

    [Fact]
    public void Switching_the_cannon_components_off_changes_nothing_about_their_firing()
    {
        GameStatics.Reset();
        var t = StartTable();
        t.BonusCannons.AddBonusCannonTime(8f);
        foreach (var g in t.BonusGuns) g.Enabled = false; // as a catch does

        var shots = RecordShots(t, 2f);

        // Four shots per cannon in 2 s, the full rate, so firing must not depend on the
        // component's Enabled flag.
        Assert.Equal(2 * 4, shots.Count);
    }
}
