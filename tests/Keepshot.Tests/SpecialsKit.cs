using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>
/// The match scene of <see cref="MatchKit"/> with what the specials reach: the five countdown indicators
/// (found by name), the bonus cannons turning about their manager, a coin label, and special templates.
/// </summary>
internal static class SpecialsKit
{
    public const string Quickshot = "ShootingSpecialIndicator";
    public const string StopTime = "StopTimeSpecialIndicator";
    public const string TripleShot = "TripleShotSpecialIndicator";
    public const string BonusCannon = "BonusCannonSpecialIndicator";
    public const string Bomb = "BonusBombSpecialIndicator";
    public static readonly string[] IndicatorNames = { Quickshot, StopTime, TripleShot, BonusCannon, Bomb };

    public const string BonusBallName = "BonusBall";
    public const string SpecialName = "Special";

    public sealed class Options
    {
        public int Cannons { get; init; } = 2;
        public int Bots { get; init; }
        public int BonusCannons { get; init; } = 2;
        public float BonusInterval { get; init; } = 0.5f;
        public int Seed { get; init; } = 7;

        /// <summary>More scene content, built after the rest.</summary>
        public Action<Scene, Table>? Extra { get; init; }
    }

    /// <summary>Handles on the running table; refreshed whenever the scene is built.</summary>
    public sealed class Table
    {
        public Table(MatchKit.Match match) => Match = match;

        public MatchKit.Match Match { get; }
        public HeadlessHost Host => Match.Host;
        public Scene Scene => Match.Scene;
        public Dictionary<string, BonusIndicatorScript> Indicators = new();
        public BonusCannonManager BonusCannons = null!;
        public List<BonusCannonShootingScript> BonusGuns = new();
        public CoinsText Coins = null!;

        public int BonusBallCount => Scene.Objects.Count(o => !o.IsDestroyed && o.Name == BonusBallName);

        /// <summary>A special cloned into the running scene now, as the special spawner would place it.</summary>
        public BonusObjectHealth SpawnSpecial(SceneObject template, Vector2 at) =>
            Host.Game.Instantiate(template, new Vector3(at, 0f)).GetComponent<BonusObjectHealth>()!;
    }

    public static Table Start(Options? options = null)
    {
        options ??= new Options();
        Table? table = null;
        var match = MatchKit.Start(new MatchKit.Options
        {
            Cannons = options.Cannons,
            Humans = Math.Max(1, options.Cannons - options.Bots),
            Bots = options.Bots,
            Extra = (scene, m) =>
            {
                table ??= new Table(m);
                Build(scene, table, options);
            },
        }, new HeadlessHost(new GameSetup { Seed = options.Seed }));
        return table!;
    }

    private static void Build(Scene scene, Table t, Options o)
    {
        t.Indicators = new Dictionary<string, BonusIndicatorScript>();
        foreach (var name in IndicatorNames) t.Indicators[name] = Indicator(scene, name);
        t.BonusGuns = new List<BonusCannonShootingScript>();
        t.BonusCannons = BonusCannons(scene, o.BonusCannons, o.BonusInterval, BonusBallTemplate(), t.BonusGuns);
        t.Coins = CoinsLabel(scene, "Coins");
        o.Extra?.Invoke(scene, t);
    }

    // ---- builders ----

    /// <summary>A countdown marker: its sprite and its label start hidden, as in a match scene.</summary>
    public static BonusIndicatorScript Indicator(Scene scene, string name)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<SpriteRenderer>().Enabled = false;
        o.CreateChild("Seconds").AddComponent<TextLabel>().Enabled = false;
        return o.AddComponent<BonusIndicatorScript>();
    }

    /// <summary>Hidden bonus cannons on a ring of radius 2 about their manager, each facing outward.</summary>
    public static BonusCannonManager BonusCannons(Scene scene, int count, float interval, SceneObject ball, List<BonusCannonShootingScript> guns)
    {
        var centre = scene.CreateObject("BonusCannons");
        var manager = centre.AddComponent<BonusCannonManager>();
        var cannons = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            float angle = 360f * i / count + 45f;
            var c = scene.CreateObject("BonusCannon" + (i + 1), centre);
            c.Transform.LocalPosition = new Vector3(MathUtil.Rotate(Vector2.UnitX, angle) * 2f, 0f);
            c.Transform.LocalRotation = angle;
            c.AddComponent<SpriteRenderer>().Enabled = false;
            var muzzle = c.CreateChild("GunEnd");
            muzzle.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
            var gun = c.AddComponent<BonusCannonShootingScript>();
            gun.ballToSpawn = ball;
            gun.gunEnd = muzzle;
            gun.firingSpeed = interval;
            gun.firingPower = MatchKit.FiringPower;
            guns.Add(gun);
            cannons[i] = c;
        }
        manager.myCannons = cannons;
        return manager;
    }

    public static SceneObject BonusBallTemplate()
    {
        var ball = MatchKit.RealBall();
        ball.Name = BonusBallName;
        return ball;
    }

    public static CoinsText CoinsLabel(Scene scene, string name)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<TextLabel>();
        return o.AddComponent<CoinsText>();
    }

    /// <summary>A special: a body balls bounce off, its number on a child label, and its kind flags.</summary>
    public static SceneObject SpecialTemplate(int health, Action<BonusObjectHealth>? kind = null, string name = SpecialName)
    {
        var s = new SceneObject(name) { Layer = Layers.Special };
        s.AddComponent<CircleCollider2D>().Radius = 0.5f;
        s.CreateChild("Number").AddComponent<TextLabel>();
        var bonus = s.AddComponent<BonusObjectHealth>();
        bonus.health = health;
        bonus.halfLifeDamageMask = Layers.EnemyBodies;
        kind?.Invoke(bonus);
        return s;
    }

    /// <summary>A special spawner whose four sides all place specials at the top of the field.</summary>
    public static SpecialSpawner SpecialSpawner(Scene scene, SceneObject upgrade, SceneObject[] pool, float minWait, float maxWait)
    {
        var spawner = scene.CreateObject("SpecialSpawner").AddComponent<SpecialSpawner>();
        spawner.upgradePrefab = upgrade;
        spawner.allSpecials = pool;
        spawner.minWaitingTime = minWait;
        spawner.maxWaitingTime = maxWait;
        var min = new Vector2(-4f, 7f);
        var max = new Vector2(4f, 8f);
        spawner.topMinVector = spawner.bottomMinVector = spawner.leftMinVector = spawner.rightMinVector = min;
        spawner.topMaxVector = spawner.bottomMaxVector = spawner.leftMaxVector = spawner.rightMaxVector = max;
        return spawner;
    }
}
