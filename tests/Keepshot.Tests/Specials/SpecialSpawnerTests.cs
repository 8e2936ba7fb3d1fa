/*
 * Checks when the special spawner places a special, which template it picks and how much health
 * the special gets. Start builds a match around a spawner with a chosen pool and wait, and Next
 * steps the host until one more special exists, pinning the spawner's running time or upgrade
 * count on the way. Two clocks matter: the host's game clock, measured from Started, and the
 * spawner's currentTime, which stands still during a pause. Cases sit just either side of a limit,
 * so a changed limit shows up.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Specials;

[Collection(GameCollection.Name)]
public class SpecialSpawnerTests
{
    private const string Upgrade = "Upgrade";
    private const string Quick = "Quick";
    private const string PoolUpgrade = "PoolUpgrade";
    private const int TemplateHealth = 5;

    private sealed class Field
    {
        public required SpecialsKit.Table Table;
        public required SpecialSpawner Spawner;
        /// <summary>
        /// Game time after the set-up frame; the tests measure waits from here, not from zero.
        /// </summary>
        public double Started;
        public HeadlessHost Host => Table.Host;
        /// <summary>
        /// Searches the scene anew at each read, so a list taken before a step does not show what
        /// that step spawned.
        /// </summary>
        public List<BonusObjectHealth> Specials => Table.Scene.FindAll<BonusObjectHealth>();
    }

    private static SceneObject Template(string name, bool upgrade = false) =>
        SpecialsKit.SpecialTemplate(TemplateHealth, b => b.isFortressUpgrade = upgrade, name);

    /// <summary>A match whose cannons hold fire (no ball can hit a special) and a special spawner with this pool.</summary>
    private static Field Start(string[] pool, float minWait, float maxWait, int players = 2, int seed = 7)
    {
        // Filled by the Extra callback while the scene is built, so it is null until
        // SpecialsKit.Start returns.
        SpecialSpawner? spawner = null;
        var t = SpecialsKit.Start(new SpecialsKit.Options
        {
            Cannons = players,
            Seed = seed,
            Extra = (scene, _) => spawner = SpecialsKit.SpecialSpawner(
                scene, Template(Upgrade, upgrade: true),
                pool.Select(n => Template(n, upgrade: n == PoolUpgrade)).ToArray(), minWait, maxWait),
        });
        t.Host.Step();
        foreach (var c in t.Match.Cannons) c.isFiring = false;
        return new Field { Table = t, Spawner = spawner!, Started = t.Host.Game.Clock.Time };
    }

    /// <summary>Steps until the next special appears, holding the running time and the upgrade count at the given values until then.</summary>
    private static BonusObjectHealth Next(Field f, float? runningTime = null, int? upgrades = null)
    {
        int before = f.Specials.Count;
        // 1800 frames of 0.02 s are 36 s of game time, more than the longest wait used here (25
        // s), so a spawner that stays silent fails instead of looping on.
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            // Written again before each step because the spawner advances currentTime itself; set
            // once, 79 s would have passed the 80 s limit by the time a special is due.
            if (runningTime is { } t) f.Spawner.currentTime = t;
            if (upgrades is { } u) f.Spawner.upgradesSpawned = u;
            f.Host.Step();
            var all = f.Specials;
            // Relies on FindAll listing the newest special last, and on no earlier special
            // vanishing meanwhile, which would hide the rise in the count.
            if (all.Count > before) return all[^1];
        }
        throw new Xunit.Sdk.XunitException("no special came");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_first_special_comes_after_18_to_25_seconds_and_is_the_upgrade(int seed)
    {
        GameStatics.Reset();
        var f = Start(new[] { Quick }, 18f, 25f, seed: seed);

        var first = Next(f);

        // The upper bound allows one extra frame of 0.02 s, since a special can appear only on a
        // frame.
        Assert.InRange(f.Host.Game.Clock.Time - f.Started, 18.0, 25.0 + 0.021);
        Assert.Equal(Upgrade, first.Name);
        Assert.Equal(1, f.Spawner.upgradesSpawned);
        var p = first.Transform.Position;
        // These bounds are the corner vectors that SpecialsKit.SpecialSpawner sets for all four
        // sides.
        Assert.InRange(p.X, -4f, 4f);
        Assert.InRange(p.Y, 7f, 8f);
    }

    [Theory]
    [InlineData(1, 79f, Quick)]
    [InlineData(1, 81f, Upgrade)]
    [InlineData(2, 159f, Quick)]
    [InlineData(2, 161f, Upgrade)]
    public void An_upgrade_is_forced_once_the_running_time_passes_80_seconds_per_upgrade(int upgrades, float runningTime, string expected)
    {
        GameStatics.Reset();
        var f = Start(new[] { Quick }, 1f, 1f);

        // The pool holds only Quick, so the name Upgrade can come only from the spawner's separate
        // upgrade prefab. With 2 upgrades counted the limit is 2 * 80 = 160 s: 159 s still draws
        // from the pool, 161 s does not.
        var special = Next(f, runningTime, upgrades);

        Assert.Equal(expected, special.Name);
        Assert.Equal(expected == Upgrade ? upgrades + 1 : upgrades, f.Spawner.upgradesSpawned);
    }

    [Fact]
    public void An_upgrade_of_the_pool_is_drawn_again_below_60_seconds_per_upgrade_and_accepted_above()
    {
        GameStatics.Reset();
        var f = Start(new[] { PoolUpgrade, Quick }, 1f, 1f);
        for (int i = 0; i < 20; i++)
        {
            // The count is pinned to 1 because at 0 the first special would be the forced upgrade.
            // At 59 s the pool upgrade is below its 60 s limit, so all twenty draws must end on
            // Quick.
            var special = Next(f, runningTime: 59f, upgrades: 1);
            Assert.Equal(Quick, special.Name);
            Assert.Equal(1, f.Spawner.upgradesSpawned);
        }

        f.Spawner.allSpecials = new[] { f.Spawner.allSpecials[0] }; // only the pool upgrade is left to draw
        // 61 s lies between the two limits: above 60, so the pool upgrade is accepted, and below
        // 80, so none is forced.
        var accepted = Next(f, runningTime: 61f, upgrades: 1);
        Assert.Equal(PoolUpgrade, accepted.Name);
        Assert.Equal(2, f.Spawner.upgradesSpawned);

        f.Spawner.allSpecials = new[] { Template(Quick) };
        // The count is left at the 2 just reached, which shows that an upgrade from the pool also
        // pushes back the forced one.
        var afterwards = Next(f, runningTime: 150f);
        Assert.Equal(Quick, afterwards.Name); // the next forced upgrade now needs more than 160 s
        Assert.Empty(f.Host.Log.Errors);
    }

    /// <summary>
    /// The bonus is the number of whole 80 s spans times the players: 170 s holds 2 spans, so 2
    /// players give 4, while 79 s holds none and gives 0.
    /// </summary>
    [Theory]
    [InlineData(79f, 1, 0)]
    [InlineData(80f, 1, 1)]
    [InlineData(160f, 1, 2)]
    [InlineData(80f, 2, 2)]
    [InlineData(170f, 2, 4)]
    [InlineData(160f, 6, 12)]
    public void A_special_gets_one_health_per_player_for_every_full_80_seconds(float runningTime, int players, int bonus)
    {
        GameStatics.Reset();
        var f = Start(new[] { Quick }, 1f, 1f, players);
        Assert.Equal(players, f.Spawner.playerCount);

        // With no count pinned this first special is the upgrade; its template has the same
        // TemplateHealth, so the sum is unaffected.
        var special = Next(f, runningTime);
        f.Host.Step();

        Assert.Equal(TemplateHealth + bonus, special.health);
        Assert.Equal((TemplateHealth + bonus).ToString(), special.myTextMesh!.Text);
    }

    [Fact]
    public void A_pause_still_on_when_the_wait_ends_delays_the_special_to_the_first_two_second_step_after_the_resume()
    {
        GameStatics.Reset();
        var f = Start(new[] { Quick }, 20f, 20f);
        var pause = f.Table.Match.Pause;
        f.Host.StepSeconds(19f);
        pause.PauseGame(true);
        f.Host.StepSeconds(4f); // the wait ends at 20 s; checks at 22 s (paused) and 24 s
        pause.PauseGame(false);
        Assert.Empty(f.Specials);

        Next(f);

        Assert.InRange(f.Host.Game.Clock.Time - f.Started, 24.0, 24.0 + 0.05);
        Assert.InRange(f.Spawner.currentTime, 20f - 0.05f, 20f + 0.05f); // the four paused seconds do not count
    }

    [Fact]
    public void A_pause_that_begins_and_ends_within_the_wait_does_not_delay_the_special()
    {
        GameStatics.Reset();
        var f = Start(new[] { Quick }, 20f, 20f);
        var pause = f.Table.Match.Pause;
        f.Host.StepSeconds(5f);
        pause.PauseGame(true);
        f.Host.StepSeconds(5f);
        pause.PauseGame(false);

        Next(f);

        // The wait runs on through the pause, so the special still comes at 20 s, while
        // currentTime loses the five paused seconds and reads 15.
        Assert.InRange(f.Host.Game.Clock.Time - f.Started, 20.0, 20.0 + 0.05);
        Assert.InRange(f.Spawner.currentTime, 15f - 0.05f, 15f + 0.05f);
    }

    [Fact]
    public void No_special_comes_while_the_match_stays_paused()
    {
        GameStatics.Reset();
        var f = Start(new[] { Quick }, 2f, 2f);
        f.Table.Match.Pause.PauseGame(true);
        f.Host.StepSeconds(30f);

        Assert.Empty(f.Specials);
        Assert.InRange(f.Spawner.currentTime, 0f, 0.05f);
    }
}
