using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>
/// The one match kit of the tests, on the game's own templates (MatchKit.Templates.cs) with the pieces single
/// components are tested with (MatchKit.Pieces.cs). Here: the smallest match scene the end-of-match tests need, built in code: roster, match record, pause,
/// speed button, merging, score texts, game-over panel, continue offer, clearing circle, a quiet
/// spawner (it keeps its clock and stop counter but sends nothing), a fortress and its cannons.
/// </summary>
internal static partial class MatchKit
{
    public const string SceneName = "Match";

    /// <summary>Radius of the ring the cannons stand on; far enough apart that an enemy touches one cannon only.</summary>
    public const float CannonRing = 3f;

    /// <summary>Force of a cannon's shot: 300 over one 0.02 s step gives a ball 6 units per second.</summary>
    public const float FiringPower = 300f;

    public static readonly Color NormalTint = Color.White;
    public static readonly Color FastTint = Color.Yellow;

    public sealed class Options
    {
        public int Cannons { get; init; } = 1;
        public int Humans { get; init; } = 1;
        public int Bots { get; init; }

        /// <summary>Fire interval of each cannon (cycled when shorter than the cannon count), scaled seconds.</summary>
        public float[] FireIntervals { get; init; } = { 0.5f };

        public Vector2 ClearingCenter { get; init; } = Vector2.Zero;
        public float ClearingRadius { get; init; } = 1.5f;
        public bool WithPauseMenu { get; init; }

        /// <summary>More scene content, built after the standard objects.</summary>
        public Action<Scene, Match>? Extra { get; init; }
    }

    /// <summary>Handles on the objects of the running match; refreshed every time the scene is built.</summary>
    public sealed class Match
    {
        public Match(HeadlessHost host) => Host = host;

        public HeadlessHost Host { get; }
        public Scene Scene => Host.Scene;
        public GameClock Clock => Host.Game.Clock;

        public SceneObject EnemyTemplate = null!;
        public SceneObject BallTemplate = null!;
        public GameModeManager Roster = null!;
        public GameManager Manager = null!;
        public PauseManager Pause = null!;
        public FastForwardButton Speed = null!;
        public InterfaceImage SpeedImage = null!;
        public EnemyCombinationManager Combiner = null!;
        public ScoreText Score = null!;
        public TextLabel EndScore = null!;
        public Animator GameOverPanel = null!;
        public Animator OfferPanel = null!;
        public ExtraLifeForVideoButton Offer = null!;
        public TextLabel OfferTimer = null!;
        public InterfaceImage OfferFill = null!;
        public KillEnemiesInArea Clearing = null!;
        public EnemySpawner Spawner = null!;
        public Fortress Fortress = null!;
        public List<PlayerShootingScript> Cannons = new();
        public PauseMenu? Menu;
        public Animator? MenuPanel;

        public bool OfferIsOpen => OfferPanel.GetBool(PanelFlags.IsOpen);
        public bool GameOverIsOpen => GameOverPanel.GetBool(PanelFlags.IsOpen);

        /// <summary>An enemy cloned into the running scene now; it stands still unless given a speed.</summary>
        public EnemyHealth SpawnEnemy(Vector2 at, float health = 50f, int points = 1, int threat = 0, float speed = 0f)
        {
            var e = Host.Game.Instantiate(EnemyTemplate, new Vector3(at, 0f));
            var h = e.GetComponent<EnemyHealth>()!;
            h.health = health;
            h.scoreValue = points;
            h.threatLevel = threat;
            e.GetComponent<EnemyMovement>()!.movementSpeed = speed;
            return h;
        }

        /// <summary>Where an enemy touches cannon i and no other: beside it, out of its line of fire.</summary>
        public Vector2 BesideCannon(int i)
        {
            var c = Cannons[i].Transform.Position;
            var side = MathUtil.Rotate(Cannons[i].Transform.Right, 90f);
            return new Vector2(c.X, c.Y) + side * 0.8f;
        }

        /// <summary>Puts an enemy beside cannon i and steps until it has caught that cannon.</summary>
        public EnemyHealth Catch(int cannon = 0, float health = 50f)
        {
            var enemy = SpawnEnemy(BesideCannon(cannon), health);
            var kill = KillAreaOf(enemy);
            for (int i = 0; i < 5 && !kill.HasKilled; i++) Host.Step();
            Assert.True(kill.HasKilled, "the enemy should have caught the cannon");
            return enemy;
        }

        /// <summary>The usual start of a continue test: cannon i caught, and the offer open 2.5 s later.</summary>
        public EnemyHealth CatchAndOpenOffer(int cannon = 0)
        {
            var enemy = Catch(cannon);
            Host.StepSeconds(2.5f);
            Assert.True(OfferIsOpen, "the continue offer should be open 2.5 s after a catch");
            return enemy;
        }

        /// <summary>Steps frames until the condition holds (failing after maxSeconds of game time); returns the clock then.</summary>
        public double StepUntil(Func<bool> done, float maxSeconds = 20f)
        {
            double end = Clock.Time + maxSeconds;
            while (!done())
            {
                Assert.True(Clock.Time < end, "the awaited moment never came");
                Host.Step();
            }
            return Clock.Time;
        }

        public static EnemyKillScript KillAreaOf(EnemyHealth enemy) => enemy.SceneObject.GetComponentInChildren<EnemyKillScript>()!;

        public int EnemyCount => Scene.FindAllWithTag(Tags.Enemy).Count;

        public int ExplosionCount
        {
            get
            {
                int n = 0;
                foreach (var o in Scene.Objects)
                    if (!o.IsDestroyed && o.Name == ExplosionName) n++;
                return n;
            }
        }

        /// <summary>Balls a cannon has launched so far (no death lines here, so none come back).</summary>
        public static int Launched(PlayerShootingScript cannon) => cannon.PoolSize - cannon.ballPool.Count;
    }

    public const string ExplosionName = "DeathExplosion";

    /// <summary>A host with the match scene registered and loaded; the scene has not had its first frame yet.</summary>
    public static Match Start(Options? options = null, HeadlessHost? host = null)
    {
        options ??= new Options();
        host ??= new HeadlessHost(new GameSetup { Seed = 7 });
        host.Game.Templates.Register(ObjectNames.DeathExplosionPath, () => new SceneObject(ExplosionName));
        var match = new Match(host);
        host.Load(scene => Build(scene, match, options), SceneName);
        return match;
    }

    private static void Build(Scene scene, Match m, Options o)
    {
        Layers.Configure(scene.Game.Physics);
        m.EnemyTemplate = RealEnemy(health: 50f, speed: 0f); // each spawn sets its own health
        m.BallTemplate = RealBall();
        m.Cannons = new List<PlayerShootingScript>();

        m.Roster = RosterOf(scene, o.Humans, o.Bots);
        m.Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        m.Pause = scene.CreateObject("PauseManager").AddComponent<PauseManager>();

        var speed = scene.CreateObject("SpeedButton");
        m.SpeedImage = speed.AddComponent<InterfaceImage>();
        m.Speed = speed.AddComponent<FastForwardButton>();
        m.Speed.fastForwardImage = m.SpeedImage;
        m.Speed.normalColor = NormalTint;
        m.Speed.fastForwardColor = FastTint;

        var combiner = scene.CreateObject(ObjectNames.EnemyCombinationManager);
        m.Combiner = combiner.AddComponent<EnemyCombinationManager>();
        m.Combiner.enemyPrefab = m.EnemyTemplate;

        BuildScoreTexts(scene, m);
        BuildPanels(scene, m);

        var clearing = scene.CreateObject("ClearingCircle");
        clearing.Layer = Layers.IgnoreQueries;
        clearing.Transform.LocalPosition = new Vector3(o.ClearingCenter, 0f);
        var circle = clearing.AddComponent<CircleCollider2D>();
        circle.Radius = o.ClearingRadius;
        circle.IsTrigger = true;
        m.Clearing = clearing.AddComponent<KillEnemiesInArea>();
        m.Clearing.damageMask = Layers.EnemyBodies;

        m.Spawner = QuietSpawner(scene, m.EnemyTemplate);

        var fortress = scene.CreateObject("Fortress");
        fortress.Tag = Tags.Fortress;
        fortress.CreateChild("Level").AddComponent<TextLabel>();
        m.Fortress = fortress.AddComponent<Fortress>();
        var seats = new SceneObject[o.Cannons];
        for (int i = 0; i < o.Cannons; i++)
        {
            float angle = 360f * i / o.Cannons;
            var at = MathUtil.Rotate(Vector2.UnitX, angle) * CannonRing;
            var cannon = RingCannon(scene, "Player" + (i + 1), at, angle, m.BallTemplate, o.FireIntervals[i % o.FireIntervals.Length], i + 1);
            seats[i] = cannon.SceneObject;
            m.Cannons.Add(cannon);
        }
        m.Fortress.players = seats;

        if (o.WithPauseMenu)
        {
            var menu = scene.CreateObject("PauseMenu");
            m.MenuPanel = menu.AddComponent<Animator>();
            m.MenuPanel.Controller = Animations.Panel;
            m.Menu = menu.AddComponent<PauseMenu>();
            m.Menu.panel = menu;
            m.Menu.countdownText = menu.CreateChild("Countdown").AddComponent<TextLabel>();
        }

        o.Extra?.Invoke(scene, m);
    }

    private static void BuildScoreTexts(Scene scene, Match m)
    {
        var score = scene.CreateObject(ObjectNames.ScoreText);
        score.AddComponent<TextLabel>();
        score.AddComponent<Animator>().Controller = Animations.Score;
        m.Score = score.AddComponent<ScoreText>();
        m.EndScore = scene.CreateObject(ObjectNames.EndScoreText).AddComponent<TextLabel>();
        scene.CreateObject(ObjectNames.BestScoreText).AddComponent<TextLabel>();
        scene.CreateObject(ObjectNames.NewHighScoreText).AddComponent<TextLabel>().Enabled = false;
    }

    private static void BuildPanels(Scene scene, Match m)
    {
        var gameOver = scene.CreateObject(ObjectNames.GameOverPanel);
        m.GameOverPanel = gameOver.AddComponent<Animator>();
        m.GameOverPanel.Controller = Animations.Panel;
        gameOver.AddComponent<InfoPanelAnimationControl>();

        var canvas = scene.CreateObject(ObjectNames.GainExtraLifeCanvas);
        var panel = canvas.CreateChild("Panel");
        m.OfferPanel = panel.AddComponent<Animator>();
        m.OfferPanel.Controller = Animations.Panel;
        m.OfferTimer = panel.CreateChild("Timer").AddComponent<TextLabel>();
        m.OfferFill = panel.CreateChild("Fill").AddComponent<InterfaceImage>();
        m.OfferFill.FillMethod = FillMethod.Radial360;
        m.Offer = panel.AddComponent<ExtraLifeForVideoButton>();
        m.Offer.timerTextMesh = m.OfferTimer;
        m.Offer.timerIndicatorImage = m.OfferFill;
    }

    // ---- builders ----

    private static GameModeManager RosterOf(Scene scene, int humans, int bots)
    {
        var roster = scene.CreateObject("GameModeManager").AddComponent<GameModeManager>();
        roster.currentGameType = (GameType)(humans - 1);
        roster.numberOfBots = bots;
        return roster;
    }

    /// <summary>A spawner that never sends a wave (it waits for a running game that never comes) but keeps its clock and stop counter.</summary>
    public static EnemySpawner QuietSpawner(Scene scene, SceneObject enemyTemplate)
    {
        var o = scene.CreateObject("EnemySpawner");
        o.Tag = Tags.EnemySpawner;
        var spawner = o.AddComponent<EnemySpawner>();
        spawner.enemyPrefab = enemyTemplate;
        spawner.gameIsRunning = false;
        return spawner;
    }

    /// <summary>A seat's cannon facing outward, with its muzzle, a switched-off bot and a body the kill areas touch.</summary>
    private static PlayerShootingScript RingCannon(Scene scene, string name, Vector2 at, float facing, SceneObject ball, float interval, int seat)
    {
        var c = scene.CreateObject(name);
        c.Tag = Tags.Player;
        c.Layer = Layers.Player;
        c.Transform.LocalPosition = new Vector3(at, 0f);
        c.Transform.LocalRotation = facing;
        c.AddComponent<CircleCollider2D>().Radius = 0.5f;
        c.AddComponent<SpriteRenderer>();
        return RealCannonParts(c, seat, ball, new[] { interval }, muzzle: 0.7f, power: FiringPower);
    }
}
