/*
 * Steps two identical worlds side by side, one on the library's broad phase and one on
 * FilteredBroadPhase, and demands the same simulation from both. StepTwins builds each world with
 * Build and advances it with Step, giving each a random generator of the same seed. The tests then
 * compare positions, velocities, contacts, queries and rays, and count the pairs each broad phase
 * delivered. Anything added to Build or Step must act alike on both runs and draw random numbers
 * in the same order, or the worlds part for reasons unrelated to the broad phase. A last test
 * removes a proxy before its first step.
 */
using Keepshot.Engine;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Tests.Engine.Physics;

/// <summary>
/// The engine's narrowed broad phase against the physics library's own, in two bare worlds built alike: balls
/// bouncing among enemies in sensor rings, static lines, a moving kinematic, fixtures in collision groups, and
/// changes half way (a layer switched on, a body turned dynamic, bodies removed and added).
/// </summary>
[Collection(GameCollection.Name)]
public class FilteredBroadPhaseTests
{
    private const Category Ball = Category.Cat1, Enemy = Category.Cat2, Ring = Category.Cat3, Inner = Category.Cat4, Line = Category.Cat5, Cannon = Category.Cat6;

    /// <summary>
    /// One world with its logs: fixture tags of begun contacts in order, the bodies by index, and
    /// the number of pairs the broad phase handed over.
    /// </summary>
    private sealed class Run
    {
        public readonly World World;
        public readonly List<string> Began = new();
        public readonly List<Body> Bodies = new();
        public int PairsDelivered;

        /// <summary>
        /// Null selects the library's own broad phase; gravity is zero either way.
        /// </summary>
        public Run(IBroadPhase? broadPhase)
        {
            // A static setting of the library, so it holds for both twins and for worlds made
            // later in the process.
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
            World = broadPhase == null ? new World(AVector2.Zero) : new World(broadPhase) { Gravity = AVector2.Zero };
            var addPair = World.ContactManager.OnBroadphaseCollision;
            // Wraps the library's handler to count the pair first. The call to addPair must stay,
            // since it is what turns a pair into a contact.
            World.ContactManager.OnBroadphaseCollision = (a, b) => { PairsDelivered++; addPair(a, b); };
            World.ContactManager.BeginContact = c =>
            {
                Began.Add($"{c.FixtureA.Tag}|{c.FixtureB.Tag}");
                // Returning false would disable the contact and change the motion.
                return true;
            };
        }
    }

    /// <summary>
    /// The filter values are set once the fixture is already on its body, so the broad phase has to
    /// follow each change from the library's defaults.
    /// </summary>
    private static Fixture Add(Body body, Shape shape, Category category, Category collidesWith, string tag, bool sensor = false, short group = 0)
    {
        var f = body.CreateFixture(shape);
        f.CollisionCategories = category;
        f.CollidesWith = collidesWith;
        f.IsSensor = sensor;
        f.CollisionGroup = group;
        f.Restitution = 1f;
        f.Friction = 0f;
        f.Tag = tag;
        return f;
    }

    /// <summary>
    /// Fills Bodies in a fixed order that Step relies on: lines at 0 to 3, the cannon at 4, enemies
    /// at 5 to 34, balls from 35 on.
    /// </summary>
    private static void Build(Run run, Random r)
    {
        var w = run.World;
        foreach (var (x, y, hw, hh) in new[] { (0f, 9.5f, 17f, 0.5f), (0f, -9.5f, 17f, 0.5f), (-16.5f, 0f, 0.5f, 10f), (16.5f, 0f, 0.5f, 10f) })
        {
            var line = w.CreateBody(new AVector2(x, y), 0, BodyType.Static);
            Add(line, new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(hw, hh), 1), Line, Ball, $"line{x},{y}", sensor: true);
            run.Bodies.Add(line);
        }
        var cannon = w.CreateBody(AVector2.Zero, 0, BodyType.Static);
        Add(cannon, new CircleShape(1.3f, 1), Cannon, Ring, "cannon");
        run.Bodies.Add(cannon);
        for (int i = 0; i < 30; i++)
        {
            // A grid of three rows of ten: enemy 12 stands at x = -14 + 2 * 3.1 = -7.8 and y = -7
            // + 6 = -1.
            var e = w.CreateBody(new AVector2(-14f + (i % 10) * 3.1f, -7f + (i / 10) * 6f), 0, BodyType.Kinematic);
            e.SleepingAllowed = false;
            if (i % 7 == 0) e.LinearVelocity = new AVector2(0.5f, 0.2f);
            // Added first, so this is the FixtureList[0] that Step changes later; the ring and the
            // inner circle follow.
            Add(e, new CircleShape(0.62f, 1), Enemy, Ball | Ring, $"enemy{i}");
            Add(e, new CircleShape(0.68f, 1), Ring, Cannon | Enemy | Inner, $"ring{i}", sensor: true);
            Add(e, new CircleShape(0.34f, 1), Inner, Ring, $"inner{i}", sensor: true);
            run.Bodies.Add(e);
        }
        for (int i = 0; i < 120; i++)
        {
            var b = w.CreateBody(new AVector2((float)(r.NextDouble() * 30 - 15), (float)(r.NextDouble() * 16 - 8)), 0, BodyType.Dynamic);
            b.SleepingAllowed = false;
            double a = r.NextDouble() * Math.PI * 2;
            b.LinearVelocity = new AVector2((float)Math.Cos(a) * 12f, (float)Math.Sin(a) * 12f);
            // Balls in groups: the positive group meets itself though its masks leave balls out, the negative
            // group never meets itself though its masks take balls in.
            short group = (short)(i % 5 == 0 ? 1 : i % 5 == 1 ? -1 : 0);
            Add(b, new CircleShape(0.17f, 1), Ball, Enemy | Line | (group < 0 ? Ball : Category.None), $"ball{i}", group: group);
            run.Bodies.Add(b);
        }
    }

    /// <summary>
    /// Makes the changes due at this step number, brings strayed bodies back and then steps the
    /// world. Changes come before World.Step so that the broad phase has to deal with them in the
    /// same step.
    /// </summary>
    private static void Step(Run run, int step, Random r)
    {
        var w = run.World;
        if (step == 60)
            foreach (var b in run.Bodies)
                foreach (var f in b.FixtureList)
                    if (f.CollisionCategories == Ball) f.CollidesWith |= Ring; // balls start meeting the sensor rings
        // Index 10 is enemy5. Once dynamic, it can have contacts with static and kinematic bodies,
        // which it could not before.
        if (step == 90) run.Bodies[10].BodyType = BodyType.Dynamic; // an enemy starts to be pushed around
        if (step == 100)
        {
            // Enemies change category: one into two categories at once, one into another single one.
            run.Bodies[11].FixtureList[0].CollisionCategories = Enemy | Line;
            run.Bodies[12].FixtureList[0].CollisionCategories = Line;
            // No other fixture is in group 3, so the masks still decide for this enemy.
            run.Bodies[13].FixtureList[0].CollisionGroup = 3;
            // The cannon turns into a layer the balls meet: they must find it from now on.
            run.Bodies[4].FixtureList[0].CollisionCategories = Enemy;
            run.Bodies[4].FixtureList[0].CollidesWith = Ring | Ball;
        }
        if (step == 120)
        {
            for (int i = 0; i < 5; i++)
            {
                // Takes the last five balls, so the indices of the lines, the cannon and the
                // enemies stay valid.
                w.Remove(run.Bodies[^1]);
                run.Bodies.RemoveAt(run.Bodies.Count - 1);
            }
            var b = w.CreateBody(new AVector2(2f, 2f), 0, BodyType.Dynamic);
            b.LinearVelocity = new AVector2((float)r.NextDouble() * 5f, 3f);
            Add(b, new CircleShape(0.4f, 1), Ball, Enemy | Line | Ring, "late");
            run.Bodies.Add(b);
        }
        foreach (var b in run.Bodies)
        {
            var p = b.Position;
            // The lines are sensors and do not stop anything, so a dynamic body that gets out is
            // put back at half its distance on the opposite side: (17, 4) becomes (-8.5, -2).
            // These jumps also test proxies that move far in one step.
            if (b.BodyType == BodyType.Dynamic && (MathF.Abs(p.X) > 16f || MathF.Abs(p.Y) > 9f)) b.Position = new AVector2(-p.X * 0.5f, -p.Y * 0.5f);
        }
        w.Step(0.02f);
    }

    /// <summary>Builds the scene twice, on the library's broad phase and on ours, and steps both alike; check runs after each step.</summary>
    private static (Run Library, Run Filtered) StepTwins(int seed, int steps, Action<Run, Run>? check = null)
    {
        var library = new Run(null);
        var filtered = new Run(new FilteredBroadPhase());
        // Two generators with one seed, since a shared one would give the second world other
        // numbers than the first.
        Random r1 = new(seed), r2 = new(seed);
        Build(library, r1);
        Build(filtered, r2);
        for (int step = 0; step < steps; step++)
        {
            Step(library, step, r1);
            Step(filtered, step, r2);
            check?.Invoke(library, filtered);
        }
        return (library, filtered);
    }

    [Fact]
    public void Steps_exactly_as_the_library_broad_phase_with_far_fewer_pairs()
    {
        var (library, filtered) = StepTwins(5, 200, (library, filtered) =>
        {
            // Compared after every step and without tolerance, so a failure shows at the first
            // step where the worlds differ.
            Assert.Equal(library.World.ContactCount, filtered.World.ContactCount);
            for (int i = 0; i < library.Bodies.Count; i++)
            {
                Assert.Equal(library.Bodies[i].Position, filtered.Bodies[i].Position);
                Assert.Equal(library.Bodies[i].LinearVelocity, filtered.Bodies[i].LinearVelocity);
            }
        });
        // Guards against a scene in which so little happens that equal results would prove
        // nothing.
        Assert.True(library.Began.Count > 100, $"only {library.Began.Count} contacts began");
        Assert.Contains(library.Began, p => p.StartsWith("ball") && p.Contains("|ball")); // the positive group met
        Assert.Contains(library.Began, p => p.Contains("cannon") && p.Contains("ball")); // balls met the cannon
        Assert.Equal(library.Began, filtered.Began);
        // The order counts as well as the content, because the solver works through contacts in
        // sequence and another order can give other positions.
        Assert.Equal(ContactOrder(library.World), ContactOrder(filtered.World));
        // The filtered side must deliver fewer than half: 400 against 1000 passes, 500 does not.
        Assert.True(filtered.PairsDelivered * 2 < library.PairsDelivered, $"{filtered.PairsDelivered} pairs delivered against the library's {library.PairsDelivered}");
    }

    /// <summary>Volume queries and rays over the per-layer trees find what the library's single tree finds.</summary>
    [Fact]
    public void Queries_and_rays_find_what_the_library_finds()
    {
        // 130 steps take the worlds past the last change, at step 120, so the trees are searched
        // after layer changes, removals and an addition.
        var (library, filtered) = StepTwins(9, 130);
        var probe = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            var at = new AVector2((float)(probe.NextDouble() * 30 - 15), (float)(probe.NextDouble() * 16 - 8));
            var box = new AABB(at - new AVector2(1.5f), at + new AVector2(1.5f));
            Assert.Equal(Found(library.World, box), Found(filtered.World, box));
            var to = new AVector2((float)(probe.NextDouble() * 30 - 15), (float)(probe.NextDouble() * 16 - 8));
            Assert.Equal(Closest(library.World, at, to), Closest(filtered.World, at, to));
        }
    }

    /// <summary>
    /// Tags are sorted because the two broad phases may report in different orders; duplicates
    /// stay, so a fixture reported twice is noticed.
    /// </summary>
    private static List<string> Found(World w, AABB box)
    {
        var tags = new List<string>();
        w.QueryAABB(f => { tags.Add((string)f.Tag); return true; }, ref box);
        tags.Sort(StringComparer.Ordinal);
        return tags;
    }

    /// <summary>
    /// Gives the tag of the nearest solid fixture on the ray, or "none". Returning -1 skips a
    /// sensor; returning the fraction cuts the ray at that hit, so only nearer ones can still
    /// replace it. After hits at 0.7 and then 0.4, the one at 0.4 is kept.
    /// </summary>
    private static string Closest(World w, AVector2 from, AVector2 to)
    {
        string hit = "none";
        w.RayCast((f, point, normal, fraction) =>
        {
            if (f.IsSensor) return -1f;
            hit = (string)f.Tag;
            return fraction;
        }, from, to);
        return hit;
    }

    private static List<string> ContactOrder(World w)
    {
        var list = new List<string>();
        // The list is a ring whose head is not a contact itself, so the walk starts behind the
        // head and ends on reaching it again.
        for (Contact c = w.ContactList.Next; c != w.ContactList; c = c.Next) list.Add($"{c.FixtureA.Tag}|{c.FixtureB.Tag}|{c.IsTouching}");
        return list;
    }

    /// <summary>A proxy touched many times in one step, then removed, leaves nothing behind; its id taken again works as new.</summary>
    [Fact]
    public void A_removed_proxy_leaves_no_pair_and_its_id_can_be_reused()
    {
        var run = new Run(new FilteredBroadPhase());
        var w = run.World;
        var still = w.CreateBody(AVector2.Zero, 0, BodyType.Static);
        Add(still, new CircleShape(1f, 1), Line, Ball, "still");
        var a = w.CreateBody(new AVector2(0.5f, 0), 0, BodyType.Dynamic);
        Add(a, new CircleShape(0.3f, 1), Ball, Line, "a");
        // Each assignment touches the proxy again before any step has handled it. The body
        // overlaps the still one, so a leftover entry would have a pair to deliver.
        foreach (var f in a.FixtureList) { f.CollidesWith = Line; f.CollidesWith = Line | Enemy; }
        w.Remove(a);
        w.Step(0.02f);
        Assert.Equal(0, w.ContactCount);
        var b = w.CreateBody(new AVector2(-0.5f, 0), 0, BodyType.Dynamic);
        Add(b, new CircleShape(0.3f, 1), Ball, Line, "b");
        w.Step(0.02f);
        // The two tags are sorted because either fixture may come first in a contact. The single
        // entry also shows that the removed body never began one.
        Assert.Equal(new[] { "b|still" }, run.Began.Select(s => string.Join('|', s.Split('|').Order())));
        Assert.Equal(1, w.ContactCount);
    }
}
