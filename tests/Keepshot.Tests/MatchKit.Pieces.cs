using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>
/// Builds the smallest match pieces in code: roster, score label, enemies, balls, cannons, joysticks,
/// fortresses, spawner and death lines. Scene builders are meant to run inside <c>host.Load</c> or
/// <c>Scene.Build</c>, so every field is set before the components are told they exist.
/// </summary>
internal static partial class MatchKit
{
    /// <summary>A frame length that keeps timelines readable: twenty frames per scaled second.</summary>
    public const float Frame = 0.05f;

    /// <summary>Size of a joystick's base, in reference pixels (the host's screen maps them one to one).</summary>
    public const float JoystickSize = 400f;

    public static readonly Color[] SeatColors =
    {
        new(1, 0.2f, 0.2f), new(0.2f, 0.4f, 1), new(0.2f, 0.9f, 0.3f), new(1, 0.8f, 0.1f), new(0.7f, 0.3f, 0.9f), new(1, 0.5f, 0),
    };

    public static readonly Color[] ThreatColors =
    {
        new(0.1f, 0.1f, 0.1f), new(0.2f, 0.2f, 0.2f), new(0.3f, 0.3f, 0.3f), new(0.4f, 0.4f, 0.4f), new(0.5f, 0.5f, 0.5f),
    };

    public static readonly Color MinHealthColor = new(1, 0, 0, 0.5f);
    public static readonly Color MaxHealthColor = new(0, 1, 0, 1);

    // ---- host ----

    public static HeadlessHost Host(FakeGameService? games = null, FakeAnalyticsService? analytics = null,
        IPreferenceStore? prefs = null, int seed = 1)
    {
        var host = new HeadlessHost(new GameSetup
        {
            Log = new MemoryLog(),
            Seed = seed,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Services = new OnlineServices { GameService = games, Analytics = analytics },
        });
        Layers.Configure(host.Game.Physics);
        return host;
    }

    /// <summary>Steps frames until the game clock has reached the given time (scaled seconds since the start).</summary>
    public static void RunUntil(HeadlessHost host, double time, float delta = Frame)
    {
        while (host.Game.Clock.Time < time - 1e-6) host.Step(1, delta);
    }

    /// <summary>No frame may have logged an error (a component that threw is logged, not rethrown).</summary>
    public static void AssertNoErrors(HeadlessHost host) => Assert.Empty(host.Log.Errors);

    public static int CountTagged(HeadlessHost host, string tag) => host.Scene.FindAllWithTag(tag).Count;

    public static int CountNamed(HeadlessHost host, string name) =>
        host.Scene.Objects.Count(o => !o.IsDestroyed && o.Name == name);

    // ---- roster and score ----

    public static GameModeManager Roster(Scene scene, GameType type = GameType.OnePlayer, int bots = 0)
    {
        var roster = scene.CreateObject("GameModeManager").AddComponent<GameModeManager>();
        roster.currentGameType = type;
        roster.numberOfBots = bots;
        return roster;
    }

    public static ScoreText ScoreLabel(Scene scene)
    {
        var o = scene.CreateObject(ObjectNames.ScoreText);
        o.AddComponent<TextLabel>().Text = "0";
        return o.AddComponent<ScoreText>();
    }

    /// <summary>The three end-of-match labels; the new-best label starts switched off, as in the match scenes.</summary>
    public static void EndLabels(Scene scene)
    {
        scene.CreateObject(ObjectNames.EndScoreText).AddComponent<TextLabel>();
        scene.CreateObject(ObjectNames.BestScoreText).AddComponent<TextLabel>();
        scene.CreateObject(ObjectNames.NewHighScoreText).AddComponent<TextLabel>().Enabled = false;
    }

    // ---- enemies ----

    /// <summary>
    /// The game's enemy template with this test's health, points, speed (standing still unless one is given) and
    /// threat level. Two overrides: its death explosion is a plain marker named "Boom", which the tests count, and
    /// its tints are <see cref="ThreatColors"/> and the two health colours above (five levels, so the colour rule
    /// can be checked on both sides of the list's end; the game's palette has seven).
    /// </summary>
    public static SceneObject EnemyTemplate(float health = 10f, int scoreValue = 1, float speed = 0f,
        float? radius = null, string name = "Enemy", int threatLevel = 0)
    {
        var root = RealEnemy(health, scoreValue, speed, radius, name, threatLevel);
        var h = root.GetComponent<EnemyHealth>()!;
        h.deathExplosion = new SceneObject("Boom");
        h.threatColors = new List<Color>(ThreatColors);
        h.minHealthColor = MinHealthColor;
        h.maxHealthColor = MaxHealthColor;
        return root;
    }

    /// <summary>Clones an enemy into the running scene and returns its health.</summary>
    public static EnemyHealth Enemy(HeadlessHost host, Vector2 at, float health = 10f, int scoreValue = 1, float speed = 0f) =>
        host.Game.Instantiate(EnemyTemplate(health, scoreValue, speed), new Vector3(at, 0)).GetComponent<EnemyHealth>()!;

    public static string Label(EnemyHealth enemy) => enemy.SceneObject.GetComponentInChildren<TextLabel>()!.Text;

    // ---- balls ----

    /// <summary>The game's ball template; its bomb blast is a plain marker named "Blast", which the tests find.</summary>
    public static SceneObject BallTemplate(float mass = 1f)
    {
        var ball = RealBall(mass);
        ball.GetComponent<BallScript>()!.bombExplosionPrefab = new SceneObject("Blast");
        return ball;
    }

    /// <summary>A ball that no cannon owns, already flying.</summary>
    public static BallScript FreeBall(HeadlessHost host, Vector2 at, Vector2 velocity, bool bomb = false)
    {
        var ball = host.Game.Instantiate(BallTemplate(), new Vector3(at, 0));
        ball.GetComponent<Rigidbody2D>()!.Velocity = velocity;
        var script = ball.GetComponent<BallScript>()!;
        script.isBomb = bomb;
        return script;
    }

    // ---- cannons ----

    /// <summary>
    /// A cannon tagged "Player" with the game's cannon parts (muzzle one unit ahead, a bot switched off) and two
    /// sprites (its own and a barrel child) in the seat colour.
    /// </summary>
    public static PlayerShootingScript Cannon(Scene scene, string name, Vector2 at, float rotation, int seat,
        SceneObject ballTemplate, float[]? levels = null, float power = 600f, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Tag = Tags.Player;
        o.Layer = Layers.Player;
        o.Transform.Position = new Vector3(at, 0);
        o.Transform.Rotation = rotation;
        var tint = SeatColors[(seat - 1) % SeatColors.Length];
        o.AddComponent<SpriteRenderer>().Color = tint;
        o.CreateChild("Barrel").AddComponent<SpriteRenderer>().Color = tint;
        return RealCannonParts(o, seat, ballTemplate, levels ?? new[] { 0.4f }, muzzle: 1f, power);
    }

    /// <summary>The balls of a cannon that are in flight (active children of its pool container).</summary>
    public static List<SceneObject> BallsInFlight(PlayerShootingScript cannon)
    {
        var list = new List<SceneObject>();
        if (cannon.poolObjParent == null) return list;
        foreach (var child in cannon.poolObjParent.Transform.Children)
            if (child.SceneObject.ActiveSelf) list.Add(child.SceneObject);
        return list;
    }

    public static bool IsBot(PlayerShootingScript cannon) => cannon.GetComponent<BotShootingScript>()!.Enabled;

    public static Color Tint(PlayerShootingScript cannon) => cannon.GetComponent<SpriteRenderer>()!.Color;

    // ---- joysticks ----

    public static SceneObject Canvas(Scene scene)
    {
        var o = scene.CreateObject("Canvas");
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o;
    }

    /// <summary>
    /// A joystick whose base covers the screen square from (left, bottom) with the given size. Its pivot is
    /// the lower-right corner, which the default offsets (1, −1) expect; the knob is its first child.
    /// </summary>
    public static PlayerControl Joystick(SceneObject canvas, int seat, float left, float bottom, float size = JoystickSize)
    {
        var o = canvas.CreateChild("Joystick" + seat);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(1, 0);
        rect.AnchoredPosition = new Vector2(left + size, bottom);
        rect.SizeDelta = new Vector2(size, size);
        o.AddComponent<InterfaceImage>();
        var control = o.AddComponent<PlayerControl>();
        control.playerToControlID = seat;
        var knob = o.CreateChild("Knob");
        knob.AddComponent<RectTransform>().SizeDelta = new Vector2(size / 3, size / 3);
        knob.AddComponent<InterfaceImage>();
        return control;
    }

    public static Vector2 Knob(PlayerControl joystick) =>
        joystick.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;

    // ---- fortress ----

    /// <summary>A fortress tagged "Fortress" with a level label and its cannons (seats 1..n) as children.</summary>
    public static Fortress Fortress(Scene scene, string name, int cannons, SceneObject ballTemplate, float[]? levels = null,
        bool active = true)
    {
        var root = scene.CreateObject(name);
        root.Tag = Tags.Fortress;
        root.CreateChild("LevelLabel").AddComponent<TextLabel>().Text = "0";
        var fortress = root.AddComponent<Fortress>();
        fortress.players = new SceneObject[cannons];
        for (int i = 0; i < cannons; i++)
        {
            float angle = MatchTuning.SeatAngles[i];
            var at = cannons == 1 ? Vector2.Zero : MathUtil.Rotate(new Vector2(MatchTuning.CannonRingRadius, 0), angle);
            fortress.players[i] = Cannon(scene, $"{name}-Cannon{i + 1}", at, angle, i + 1, ballTemplate, levels, parent: root).SceneObject;
        }
        root.SetActive(active);
        return fortress;
    }

    public static PlayerShootingScript Seat(Fortress fortress, int index) =>
        fortress.players[index].GetComponent<PlayerShootingScript>()!;

    public static string LevelLabel(Fortress fortress) => fortress.SceneObject.GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>Six fortress variants (entry k has k + 1 cannons), all off, and the manager that picks one.</summary>
    public static FortressPlayerCountManager FortressVariants(Scene scene, SceneObject ballTemplate, out Fortress[] variants,
        float[]? levels = null)
    {
        variants = new Fortress[6];
        for (int k = 0; k < variants.Length; k++)
            variants[k] = Fortress(scene, $"Fortress{k + 1}", k + 1, ballTemplate, levels, active: false);
        var manager = scene.CreateObject("FortressPlayerCountManager").AddComponent<FortressPlayerCountManager>();
        manager.fortresses = Array.ConvertAll(variants, f => f.SceneObject);
        return manager;
    }

    // ---- spawner and death lines ----

    public static EnemySpawner Spawner(Scene scene, SceneObject enemyTemplate, List<SceneObject>? alternatives = null)
    {
        var o = scene.CreateObject("EnemySpawner");
        o.Tag = Tags.EnemySpawner;
        var spawner = o.AddComponent<EnemySpawner>();
        spawner.enemyPrefab = enemyTemplate;
        spawner.enemyTrianglePrefabs = alternatives ?? new List<SceneObject>();
        spawner.topMinVector = MatchTuning.TopMin;
        spawner.topMaxVector = MatchTuning.TopMax;
        spawner.bottomMinVector = MatchTuning.BottomMin;
        spawner.bottomMaxVector = MatchTuning.BottomMax;
        spawner.leftMinVector = MatchTuning.LeftMin;
        spawner.leftMaxVector = MatchTuning.LeftMax;
        spawner.rightMinVector = MatchTuning.RightMin;
        spawner.rightMaxVector = MatchTuning.RightMax;
        return spawner;
    }

    /// <summary>A trigger strip that sends balls home.</summary>
    public static DeathLineScript DeathLine(Scene scene, Vector2 at, Vector2 size)
    {
        var o = scene.CreateObject("DeathLine");
        o.Layer = Layers.DeathLine;
        o.Transform.Position = new Vector3(at, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return o.AddComponent<DeathLineScript>();
    }
}
