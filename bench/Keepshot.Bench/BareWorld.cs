using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

using Keepshot;

namespace Keepshot.Bench;

/// <summary>
/// The same bodies in a bare Aether.Physics2D world, stepped once per frame with nothing around it:
/// the yardstick for what the game's own work costs on top of the physics engine. With the library's own
/// broad phase it is the plain library; with the engine's (per-layer trees) it is the physics the match
/// itself runs, so the match's frame over it is the cost of everything else.
/// </summary>
internal sealed class BareWorld
{
    private const Category Enemies = Category.Cat1, Sensors = Category.Cat2, Balls = Category.Cat3, Walls = Category.Cat4, Cannons = Category.Cat5;

    private readonly World _world;
    private readonly List<Body> _balls = new();
    private readonly Random _random = new(11);

    private readonly List<System.Numerics.Vector2> _muzzles = new();

    /// <summary>
    /// The bodies of a match's snapshot: its enemies where they stand, its balls where they fly at their speed, and
    /// balls that leave the field launched again from the cannons as the match's pools send them out.
    /// </summary>
    public BareWorld(IReadOnlyList<System.Numerics.Vector2> enemies, IReadOnlyList<(System.Numerics.Vector2 Position, System.Numerics.Vector2 Velocity)> balls,
        IReadOnlyList<System.Numerics.Vector2> cannons)
        : this(enemies, balls.Count, engineBroadPhase: true)
    {
        _muzzles.AddRange(cannons);
        for (int i = 0; i < balls.Count; i++)
        {
            _balls[i].Position = new AVector2(balls[i].Position.X, balls[i].Position.Y);
            _balls[i].LinearVelocity = new AVector2(balls[i].Velocity.X, balls[i].Velocity.Y);
        }
    }

    public BareWorld(IReadOnlyList<System.Numerics.Vector2> enemies, int balls, bool engineBroadPhase = false)
    {
        _world = engineBroadPhase ? new World(new Keepshot.Engine.FilteredBroadPhase()) { Gravity = AVector2.Zero } : new World(AVector2.Zero);
        // The same setting the game's physics uses (see the engine's physics world).
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        foreach (var p in enemies)
        {
            var body = _world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Kinematic);
            body.SleepingAllowed = false;
            Fixture(body, new CircleShape(MatchTuning.EnemyBodyRadius, 1), Enemies, Balls, sensor: false);
            Fixture(body, new CircleShape(MatchTuning.KillAreaRadius, 1), Sensors, Cannons, sensor: true);
            Fixture(body, new CircleShape(MatchTuning.DeathAreaRadius, 1), Sensors, Category.None, sensor: true);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            var body = _world.CreateBody(new AVector2(MathF.Cos(a) * MatchTuning.CannonRingRadius, MathF.Sin(a) * MatchTuning.CannonRingRadius), 0, BodyType.Static);
            Fixture(body, new CircleShape(MatchTuning.CannonReach, 1), Cannons, Sensors, sensor: false);
        }
        foreach (var (x, y, w, h) in new[] { (0f, 9.5f, 34f, 1f), (0f, -9.5f, 34f, 1f), (-16.5f, 0f, 1f, 20f), (16.5f, 0f, 1f, 20f) })
        {
            var body = _world.CreateBody(new AVector2(x, y), 0, BodyType.Static);
            Fixture(body, new PolygonShape(PolygonTools.CreateRectangle(w / 2, h / 2), 1), Walls, Balls, sensor: true);
        }
        for (int i = 0; i < balls; i++)
        {
            var body = _world.CreateBody(AVector2.Zero, 0, BodyType.Dynamic);
            body.SleepingAllowed = false;
            body.FixedRotation = true;
            var f = Fixture(body, new CircleShape(MatchTuning.BallRadius, 1), Balls, Enemies | Walls, sensor: false);
            f.Restitution = 1;
            f.Friction = 0;
            Relaunch(body);
            _balls.Add(body);
        }
    }

    public int BodyCount => _world.BodyList.Count;

    private static Fixture Fixture(Body body, Shape shape, Category category, Category collidesWith, bool sensor)
    {
        var f = body.CreateFixture(shape);
        f.CollisionCategories = category;
        f.CollidesWith = collidesWith;
        f.IsSensor = sensor;
        return f;
    }

    private void Relaunch(Body ball)
    {
        if (_muzzles.Count > 0)
        {
            var from = _muzzles[_random.Next(_muzzles.Count)];
            double angle = _random.NextDouble() * Math.PI * 2;
            var d = new AVector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            ball.Position = new AVector2(from.X, from.Y) + d * MatchTuning.MuzzleDistance;
            ball.LinearVelocity = d * 12f;
            return;
        }
        ball.Position = new AVector2((float)(_random.NextDouble() * 28 - 14), (float)(_random.NextDouble() * 16 - 8));
        double a = _random.NextDouble() * Math.PI * 2;
        ball.LinearVelocity = new AVector2((float)Math.Cos(a) * 12f, (float)Math.Sin(a) * 12f);
    }

    /// <summary>One physics step of the game's fixed interval; returns its time in milliseconds.</summary>
    public double Step()
    {
        // Balls that left the field come back, as the game's pools send them out again.
        foreach (var b in _balls)
        {
            var p = b.Position;
            if (MathF.Abs(p.X) > 16.5f || MathF.Abs(p.Y) > 9.5f) Relaunch(b);
        }
        long start = Stopwatch.GetTimestamp();
        _world.Step(0.02f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
