/*
 * Runs a headless match frame by frame and checks when the spawner sends enemies, how many come,
 * and what health, speed, place, points and shape they get. Match builds the scene and hands back
 * the spawner. The timing tests then step once, take the clock's time as their start, and count
 * tagged enemies shortly before and after each due moment. The range tests spawn enemies directly,
 * many times over, and compare the draws with their limits. The final test draws shapes from the
 * chooser alone, without a host.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Enemies;

[Collection(GameCollection.Name)]
public class EnemySpawnerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the statics are reset before each row of
    /// a theory too, and no case inherits another's roster or score.
    /// </summary>
    public EnemySpawnerTests() => GameStatics.Reset();

    /// <summary>A match with a roster, a score and a spawner of still-standing enemies with no health of their own.</summary>
    private static HeadlessHost Match(GameType type, int bots, out EnemySpawner spawner, List<SceneObject>? alternatives = null)
    {
        var host = Host();
        // A lambda cannot assign an out parameter, so the scene callback fills this local and the
        // out parameter is set once Load has returned.
        EnemySpawner sp = null!;
        host.Load(scene =>
        {
            Roster(scene, type, bots);
            ScoreLabel(scene);
            sp = Spawner(scene, EnemyTemplate(health: 0f), alternatives);
        });
        spawner = sp;
        return host;
    }

    private static int Enemies(HeadlessHost host) => CountTagged(host, Tags.Enemy);

    [Theory]
    [InlineData(GameType.OnePlayer, 0, 1)]
    [InlineData(GameType.OnePlayer, 1, 2)]
    [InlineData(GameType.ThreePlayer, 2, 5)]
    [InlineData(GameType.SixPlayer, 0, 6)]
    public void The_spawner_counts_humans_and_bots_as_seats(GameType type, int bots, int seats)
    {
        // Seats are the humans of the game type plus the bots: ThreePlayer with 2 bots gives 3 + 2
        // = 5, and SixPlayer with none gives 6.
        var host = Match(type, bots, out var spawner);
        host.Step(1, Frame);
        Assert.Equal(seats, spawner.playerCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_initial_batches_come_every_1_3_seconds_and_the_first_group_ten_seconds_after(int seats)
    {
        var host = Match(GameType.OnePlayer, seats - 1, out _);
        host.Step(1, Frame);
        // The start is read after the first step, so the due times below count from the spawner's
        // first frame and not from the loading of the scene.
        double start = host.Game.Clock.Time;

        for (int batch = 0; batch < seats; batch++)
        {
            // For three seats the batches are due 0.5, 1.8 and 3.1 seconds after the start.
            // Counting 0.1 s either side of each moment pins the time without depending on the
            // exact frame.
            double at = start + 0.5 + 1.3 * batch;
            RunUntil(host, at - 0.1);
            Assert.Equal(16 * batch, Enemies(host));
            RunUntil(host, at + 0.1);
            Assert.Equal(16 * (batch + 1), Enemies(host));
        }

        // The repeating waves start at 1.3 × seats; their first group comes ten seconds later,
        // the other groups of the wave every 0.8 s after it. A group holds 4 to 8 enemies.
        int before = 16 * seats;
        for (int group = 0; group < seats; group++)
        {
            // With three seats the groups are due at 3.9 + 10 = 13.9, then 14.7 and 15.5 seconds
            // after the start.
            double at = start + 1.3 * seats + 10 + 0.8 * group;
            RunUntil(host, at - 0.1);
            Assert.Equal(before, Enemies(host));
            RunUntil(host, at + 0.1);
            int added = Enemies(host) - before;
            Assert.InRange(added, 4, 8);
            // A group's size is drawn, so the expected count for the next group is carried forward
            // from what really came.
            before += added;
        }
        AssertNoErrors(host);
    }

    /// <summary>
    /// The first row works out as 3 × 10 = 30 up to 60 / 5.7 × 3 ≈ 31.6. In the second, 5 div 6 is
    /// 0, so the lowest is 0 and the highest about 2.63.
    /// </summary>
    public static TheoryData<string, float, bool, bool, float, float> HealthCases => new()
    {
        // name, clock, initial wave, powerful, lowest and highest health for three seats
        { "clock 60: [3 × (60 div 6), 60 / 5.7 × 3]", 60f, false, false, 30f, 60f / 5.7f * 3f },
        { "clock 5.9 counts as 5", 5.9f, false, false, 0f, 5f / 5.7f * 3f },
        { "initial wave near 0: whole 3 or 4", 0f, true, false, 3f, 4f },
        { "powerful near 0: [3, 3.6] cut to 3", 0f, false, true, 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(HealthCases))]
    public void Enemy_health_grows_with_the_clock_and_the_seat_count(string name, float clock, bool initial, bool powerful,
        float lowest, float highest)
    {
        var host = Match(GameType.ThreePlayer, 0, out var spawner);
        host.Step(1, Frame);
        // The clock is set after the first step and no frame runs afterwards, so all 300 draws see
        // exactly this value.
        spawner.currentTime = clock;
        spawner.enemyScoreValue = 4;

        var healths = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            var enemy = spawner.SpawnEnemyOnSide(MatchTuning.TopMin, MatchTuning.TopMax, 0.1f, 0.15f, initial, powerful);
            var h = enemy.GetComponent<EnemyHealth>()!;
            healths.Add(h.health);
            Assert.Equal(4, h.scoreValue);
            Assert.Equal(h.health, h.MaxHealth);
        }

        Assert.True(healths.Min() >= lowest - 1e-4f, $"{name}: lowest {healths.Min()}");
        Assert.True(healths.Max() <= highest + 1e-4f, $"{name}: highest {healths.Max()}");
        // The draws must cover at least 60% of the range, so a constant health would fail. For the
        // initial wave the range is 1 and both 3 and 4 have to turn up; for the powerful row it is
        // 0 and this holds trivially.
        Assert.True(healths.Max() - healths.Min() >= 0.6f * (highest - lowest), $"{name}: the draw spreads over the range");
    }

    [Theory]
    [InlineData(false, 0.1f, 0.15f)]
    [InlineData(true, 0.13f, 0.23f)] // the initial wave adds 0.03 to 0.08
    public void Enemies_get_a_speed_from_their_range_and_a_place_in_their_rectangle(bool initial, float slowest, float fastest)
    {
        var host = Match(GameType.OnePlayer, 0, out var spawner);
        host.Step(1, Frame);

        for (int i = 0; i < 100; i++)
        {
            var enemy = spawner.SpawnEnemyOnSide(MatchTuning.LeftMin, MatchTuning.LeftMax, 0.1f, 0.15f, initial, false);
            // The small margin absorbs float rounding at the ends of the range. For the initial
            // wave the limits are 0.1 + 0.03 = 0.13 and 0.15 + 0.08 = 0.23.
            Assert.InRange(enemy.GetComponent<EnemyMovement>()!.movementSpeed, slowest - 1e-5f, fastest + 1e-5f);
            var p = enemy.Transform.Position;
            Assert.InRange(p.X, MatchTuning.LeftMin.X, MatchTuning.LeftMax.X);
            Assert.InRange(p.Y, MatchTuning.LeftMin.Y, MatchTuning.LeftMax.Y);
        }
    }

    [Theory]
    [InlineData(100f, 60f)]
    [InlineData(45f, 10f)]
    [InlineData(4f, 10f)]
    public void Winding_the_clock_back_takes_40_seconds_but_never_below_10(float clock, float expected)
    {
        var host = Match(GameType.OnePlayer, 0, out var spawner);
        spawner.currentTime = clock;

        // 100 goes to 60. 45 would go to 5 and is held at 10, and a clock of 4, already below the
        // floor, is lifted to 10.
        spawner.ReduceCurrentTime();

        Assert.Equal(expected, spawner.currentTime);
    }

    [Theory]
    [InlineData(1, 0)]  // wave 2
    [InlineData(2, 1)]  // wave 3
    [InlineData(6, 1)]  // wave 7
    [InlineData(10, 0)] // wave 11
    [InlineData(20, 1)] // wave 21: divisible by 3 and 7, raised once
    [InlineData(69, 1)] // wave 70: divisible by 7 and 10, raised once
    public void A_new_wave_raises_the_points_once_when_its_number_divides_by_3_7_or_10(int waveBefore, int raise)
    {
        var host = Match(GameType.OnePlayer, 0, out var spawner);
        host.Step(1, Frame);
        double start = host.Game.Clock.Time;
        RunUntil(host, start + 5);
        // Five seconds in, the single initial batch has come and the first group is still 6.3 s
        // away, so these values are in place before the wave number next rises.
        spawner.waveNumber = waveBefore;
        spawner.enemyScoreValue = 5;

        RunUntil(host, start + 1.3 + 10 + 0.1);

        Assert.Equal(waveBefore + 1, spawner.waveNumber);
        Assert.Equal(5 + raise, spawner.enemyScoreValue);
        // The last enemy in the tagged list belongs to the group that just came, which shows that
        // the raised points reach the enemies of that same wave.
        var newest = host.Scene.FindAllWithTag(Tags.Enemy)[^1].GetComponent<EnemyHealth>()!;
        Assert.Equal(5 + raise, newest.scoreValue);
    }

    [Fact]
    public void Stop_time_taken_just_before_a_group_holds_it_back_by_what_remains()
    {
        var host = Match(GameType.OnePlayer, 0, out var spawner);
        host.Step(1, Frame);
        double start = host.Game.Clock.Time;
        RunUntil(host, start + 11);
        // Taken at 11 s, the 8 s of stop time last until 19 s, which is the 11.3 + 7.7 checked
        // below.
        spawner.AddStopTime(8f);

        // The group was due at 11.3; 7.7 s of stop time are left then.
        RunUntil(host, start + 11.3 + 7.7 - 0.1);
        Assert.Equal(16, Enemies(host));
        RunUntil(host, start + 11.3 + 7.7 + 0.1);
        Assert.True(Enemies(host) > 16);
    }

    [Fact]
    public void A_pause_longer_than_the_stop_time_uses_the_stop_time_up()
    {
        var host = Match(GameType.OnePlayer, 0, out var spawner);
        host.Step(1, Frame);
        spawner.gameIsPaused = true;
        spawner.AddStopTime(3f);

        host.StepSeconds(4f, Frame);

        // The remaining time is checked as zero or less because whole frames are subtracted and
        // the last one can overshoot.
        Assert.True(spawner.GetStopTimeRemaining() <= 0f);
    }

    [Fact]
    public void A_paused_spawner_stops_its_clock_and_sends_nothing()
    {
        var host = Match(GameType.OnePlayer, 0, out var spawner);
        host.Step(1, Frame);
        double start = host.Game.Clock.Time;
        spawner.gameIsPaused = true;
        float clockAtPause = spawner.currentTime;

        RunUntil(host, start + 5);
        Assert.Equal(0, Enemies(host));
        Assert.Equal(clockAtPause, spawner.currentTime);

        spawner.gameIsPaused = false;
        // The batch that was due at 0.5 s has waited out the pause, and 1.1 s after resuming
        // exactly one batch of 16 is there.
        RunUntil(host, start + 6.1);
        Assert.Equal(16, Enemies(host));
    }

    public static TheoryData<int> ShortLists => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(ShortLists))]
    public void With_fewer_than_two_alternative_shapes_every_enemy_is_the_basic_one(int alternatives)
    {
        var shapes = new List<SceneObject>();
        // The names differ from the basic template's "Enemy", so the name check at the end can
        // tell which shape was cloned.
        for (int i = 0; i < alternatives; i++) shapes.Add(EnemyTemplate(health: 0f, name: "Triangle" + i));
        var host = Match(GameType.OnePlayer, 0, out _, shapes);
        host.Step(1, Frame);

        RunUntil(host, host.Game.Clock.Time + 0.6);

        var enemies = host.Scene.FindAllWithTag(Tags.Enemy);
        Assert.Equal(16, enemies.Count);
        Assert.All(enemies, e => Assert.Equal("Enemy", e.Name));
    }

    [Fact]
    public void The_shape_draw_gives_half_basic_and_never_the_first_alternative()
    {
        var basic = new SceneObject("basic");
        var alternatives = Enumerable.Range(0, 4).Select(i => new SceneObject("alt" + i)).ToList();
        // The fixed seed makes the draws repeat from run to run, so the 0.01 tolerance on the
        // shares cannot fail by chance on one run and pass on the next.
        var random = new RandomSource(1234);
        var counts = new Dictionary<string, int>();
        const int draws = 20000;

        for (int i = 0; i < draws; i++)
        {
            var name = EnemyTemplateChooser.Choose(random, basic, alternatives).Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        // Second roll r: 0..32 → index 3, 33..49 → index 2, 50..99 → index 1.
        AssertShare("basic", 0.50);
        // The second roll matters in the half of the draws that are not basic: 33 of 100 values
        // give 0.5 × 0.33 = 0.165, 17 give 0.085 and 50 give 0.25.
        AssertShare("alt3", 0.165);
        AssertShare("alt2", 0.085);
        AssertShare("alt1", 0.25);
        Assert.False(counts.ContainsKey("alt0"));

        // A name that was never drawn counts as 0 and fails the range check instead of throwing on
        // the lookup.
        void AssertShare(string name, double expected) =>
            Assert.InRange(counts.GetValueOrDefault(name) / (double)draws, expected - 0.01, expected + 0.01);
    }
}
