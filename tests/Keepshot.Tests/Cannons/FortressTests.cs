/*
 * Checks how a match sets up its fortress: the variant that is played, the seats handed to bots,
 * the joysticks left on and the way upgrades reach the cannons. MatchScene builds a match with six
 * variants and six joysticks, and the number of frames it runs matters. In the first frame the
 * manager picks the variant and switches off the joysticks above the human count; in the second
 * the chosen fortress turns its last seats into bots. Humans plus bots, less one, is the variant's
 * index, held within the range that exists.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Cannons;

[Collection(GameCollection.Name)]
public class FortressTests
{
    /// <summary>
    /// Indexed by fortress level: the entry becomes each cannon's firingSpeed, 0.5 at level 0 and
    /// 0.35 at level 3.
    /// </summary>
    private static readonly float[] Levels = { 0.5f, 0.45f, 0.4f, 0.35f };

    public FortressTests() => GameStatics.Reset();

    /// <summary>A match with the six fortress variants, six joysticks and an enemy for the bots to aim at.</summary>
    private static HeadlessHost MatchScene(GameType type, int bots, out Fortress[] variants, out PlayerControl[] sticks,
        int frames = 2)
    {
        var host = Host();
        Fortress[] v = null!;
        var s = new PlayerControl[6];
        host.Load(scene =>
        {
            Roster(scene, type, bots);
            ScoreLabel(scene);
            var canvas = Canvas(scene);
            // Joystick seats count from 1 while the arrays count from 0. A spacing of 300 with a
            // size of 250 keeps the sticks from overlapping.
            for (int i = 0; i < 6; i++) s[i] = Joystick(canvas, i + 1, 100 + 300 * i, 100, size: 250);
            FortressVariants(scene, BallTemplate(), out v, Levels);
            host.Game.Instantiate(EnemyTemplate(), new Vector3(0, 8, 0));
        });
        host.Step(frames, Frame); // the manager picks the variant; the variant's first frame follows
        variants = v;
        sticks = s;
        return host;
    }

    [Fact]
    public void Two_humans_and_two_bots_get_the_four_seat_fortress_with_the_last_two_seats_as_bots()
    {
        var host = MatchScene(GameType.TwoPlayer, 2, out var variants, out var sticks);

        // Two humans and two bots make four seats, which is the variant at index 3.
        for (int k = 0; k < 6; k++) Assert.Equal(k == 3, variants[k].SceneObject.ActiveSelf);
        for (int seat = 1; seat <= 6; seat++) Assert.Equal(seat <= 2, sticks[seat - 1].SceneObject.ActiveSelf);
        var fortress = variants[3];
        Assert.False(IsBot(Seat(fortress, 0)));
        Assert.False(IsBot(Seat(fortress, 1)));
        Assert.True(IsBot(Seat(fortress, 2)));
        Assert.True(IsBot(Seat(fortress, 3)));
        Assert.Equal(SeatColors[0], Tint(Seat(fortress, 0)));
        Assert.Equal(SeatColors[1], Tint(Seat(fortress, 1)));
        // Bot seats are tinted white and human seats keep their seat colour, so the tint shows who
        // plays a seat.
        Assert.Equal(Color.White, Tint(Seat(fortress, 2)));
        Assert.Equal(Color.White, Tint(Seat(fortress, 3)));
        Assert.Same(Seat(fortress, 0).SceneObject, sticks[0].playerToControl);
        Assert.Same(Seat(fortress, 1).SceneObject, sticks[1].playerToControl);
        Assert.Equal("0", LevelLabel(fortress)); // the label keeps its scene text until the first upgrade
        AssertNoErrors(host);
    }

    [Fact]
    public void The_manager_switches_off_the_joysticks_above_the_human_count_before_any_seat_becomes_a_bot()
    {
        // A single frame stops between the manager's step and the fortress's own: the surplus
        // joysticks are already off while the last seat is not yet a bot.
        var host = MatchScene(GameType.TwoPlayer, 2, out var variants, out var sticks, frames: 1);

        for (int seat = 1; seat <= 6; seat++) Assert.Equal(seat <= 2, sticks[seat - 1].SceneObject.ActiveSelf);
        Assert.False(IsBot(Seat(variants[3], 3)));
    }

    [Fact]
    public void Bot_seats_are_handed_over_from_the_last_seat_down()
    {
        var host = Host();
        // The four recorders share this list, so the names stand in the order in which the
        // joysticks are switched off.
        var order = new List<string>();
        host.Load(scene =>
        {
            Roster(scene, GameType.TwoPlayer, bots: 2);
            var canvas = Canvas(scene);
            for (int seat = 1; seat <= 4; seat++)
                Joystick(canvas, seat, 100 + 300 * seat, 100, size: 250).SceneObject.AddComponent<DisableRecorder>().Order = order;
            // Put into the scene directly and not picked from the variants, so the handover
            // already happens in the first frame.
            Fortress(scene, "Fortress", 4, BallTemplate(), Levels);
        });

        host.Step(1, Frame);

        Assert.Equal(new[] { "Joystick4", "Joystick3" }, order);
    }

    [Fact]
    public void Three_upgrades_show_level_3_and_give_every_cannon_bots_included_gun_level_3()
    {
        var host = MatchScene(GameType.OnePlayer, 2, out var variants, out _);
        var fortress = variants[2];

        // No frame is stepped after the calls: an upgrade reaches the label and the cannons before
        // UpgradeFortress returns.
        for (int i = 0; i < 3; i++) fortress.UpgradeFortress();

        Assert.Equal(3, fortress.fortressLevel);
        Assert.Equal("3", LevelLabel(fortress));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(3, Seat(fortress, i).myLevel);
            Assert.Equal(Levels[3], Seat(fortress, i).firingSpeed);
        }
        Assert.True(IsBot(Seat(fortress, 2)));
    }

    [Theory]
    [InlineData(GameType.OnePlayer, 0, 1)]
    [InlineData(GameType.OnePlayer, 1, 0)]
    [InlineData(GameType.TwoPlayer, 0, 0)]
    public void Only_a_lone_player_without_bots_gets_one_upgrade_with_the_first_wave(GameType type, int bots, int level)
    {
        var host = MatchScene(type, bots, out var variants, out _);
        // The same index rule as the manager's: one human and no bots gives 0, one human with one
        // bot or two humans give 1.
        var fortress = variants[GameModeManager.instance!.GetPlayerCount() + bots - 1];
        host.Scene.Build(() => Spawner(host.Scene, EnemyTemplate(health: 0f)));
        // The match has already run two frames, so the waits below are measured from here and not
        // from zero.
        double start = host.Game.Clock.Time;

        RunUntil(host, start + 0.4);
        Assert.Equal(0, fortress.fortressLevel); // nothing before the first batch
        // Long enough for the first batch to have come; a second upgrade in this time would also
        // fail the exact comparison.
        RunUntil(host, start + 4);

        Assert.Equal(level, fortress.fortressLevel);
        Assert.Equal(level.ToString(), LevelLabel(fortress));
        Assert.Equal(Levels[level], Seat(fortress, 0).firingSpeed);
    }

    [Fact]
    public void A_resume_converts_the_bot_seats_again_and_leaves_the_human_seats_alone()
    {
        var host = MatchScene(GameType.TwoPlayer, 1, out var variants, out var sticks);
        var fortress = variants[2];
        // A marker that shows which seats are handled again: a converted seat turns white, one
        // left alone keeps this colour.
        var marked = new Color(0.1f, 0.2f, 0.3f);
        for (int i = 0; i < 3; i++) Seat(fortress, i).GetComponent<SpriteRenderer>()!.Color = marked;
        var bot = Seat(fortress, 2).GetComponent<BotShootingScript>()!;
        bot.Enabled = false; // as the game-over sequence leaves it
        bot.currentTarget = null;
        bot.hasTarget = false;
        var pause = host.Scene.CreateObject("PauseManager");
        host.Scene.Build(() => pause.AddComponent<PauseManager>());

        pause.GetComponent<PauseManager>()!.PauseGame(true);
        // The seats are converted within this call, with no frame stepped afterwards. The bot has
        // a target again at once because the enemy from MatchScene is still there.
        pause.GetComponent<PauseManager>()!.PauseGame(false);

        Assert.Equal(marked, Tint(Seat(fortress, 0)));
        Assert.Equal(marked, Tint(Seat(fortress, 1)));
        Assert.Equal(Color.White, Tint(Seat(fortress, 2)));
        Assert.True(bot.Enabled);
        Assert.True(bot.hasTarget);
        Assert.False(IsBot(Seat(fortress, 0)));
        Assert.True(sticks[0].SceneObject.ActiveSelf);
        Assert.True(sticks[1].SceneObject.ActiveSelf);
        Assert.True(Seat(fortress, 0).isFiring);
        AssertNoErrors(host);
    }

    /// <summary>
    /// Game types are plain ints because 9 is no known value, and a cast to an enum accepts any
    /// number. Eight seats would give index 7, which is held to 5; no humans and no bots would give
    /// -1, which is held to 0.
    /// </summary>
    public static TheoryData<int, int, int> DamagedRosters => new()
    {
        // game type, bots, the variant played
        { 3, 4, 5 },  // eight seats: beyond the six variants, the largest is used
        { 9, 0, 0 },  // an unknown game type counts no humans: the smallest is used
        { 0, -2, 0 }, // negative bots
    };

    [Theory]
    [MemberData(nameof(DamagedRosters))]
    public void A_roster_beyond_the_fortress_variants_is_logged_and_the_match_goes_on(int type, int bots, int variant)
    {
        var host = MatchScene((GameType)type, bots, out var variants, out _);
        // Further frames let trouble that shows up only after the set-up reach the log as well.
        host.Step(10, Frame);

        Assert.True(variants[variant].SceneObject.ActiveSelf);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("fortress"));
        // An error line is expected in this test, so it looks for the word "failed" instead of
        // asserting a log without errors.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("failed"));
    }

    [Fact]
    public void More_bots_than_cannons_turns_every_cannon_into_a_bot_and_logs_it()
    {
        var host = Host();
        Fortress fortress = null!;
        host.Load(scene =>
        {
            Roster(scene, GameType.OnePlayer, bots: 5);
            fortress = Fortress(scene, "Fortress", 2, BallTemplate(), Levels);
        });

        host.Step(2, Frame);

        // The five bots are cut to the two cannons there are, so even the human's seat is handed
        // over, and the match gets a warning instead of an error.
        Assert.True(IsBot(Seat(fortress, 0)));
        Assert.True(IsBot(Seat(fortress, 1)));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("bots"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("failed"));
    }
}
