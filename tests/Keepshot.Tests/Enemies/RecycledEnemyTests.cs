/*
 * Checks that recycled objects return in the state of a fresh clone, that they are gone while put
 * away, and that reusing them allocates nothing. QuietMatch supplies a match with no enemies and
 * no spawning, and the tests give an object an eventful life, destroy it, step a frame so that it
 * is put away, and request its template again. State compares chosen properties row by row, while
 * CompareTrees sweeps the fields of both object trees by reflection, with Same deciding equality
 * and PathIn matching references that point inside each tree. The order matters: without the step
 * after the destruction the object is not yet available for reuse.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Keepshot.Engine;

namespace Keepshot.Tests.Enemies;

/// <summary>
/// A burst or merged enemy is put away and comes back as the next enemy of its shape: it must be gone as a destroyed
/// one is, and come back as a new clone of its template would, whatever its last life did to it.
/// </summary>
[Collection(GameCollection.Name)]
public class RecycledEnemyTests
{
    /// <summary>
    /// Builds a real match with a fixed seed and in-memory log and preferences, then empties it of
    /// enemies, so that the enemies in the scene are those a test creates.
    /// </summary>
    private static HeadlessHost QuietMatch()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 5, Log = new MemoryLog(), Prefs = new MemoryPreferenceStore() });
        GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow(MatchScene.NameFor(1));
        host.Step(2);
        var spawner = host.Scene.FindFirst<EnemySpawner>()!;
        // The spawner's routines stop before the enemies are cleared; otherwise new ones could
        // arrive during the steps that follow and upset the counts and the pool.
        spawner.StopAllRoutines();
        foreach (var e in host.Scene.FindAllWithTag(Tags.Enemy)) host.Game.Destroy(e);
        // Destruction takes effect when a frame ends, so the match is stepped before it is handed
        // out.
        host.Step(2);
        return host;
    }

    /// <summary>A life that changes everything the game changes on an enemy.</summary>
    private static void LiveHard(HeadlessHost host, SceneObject enemy)
    {
        var health = enemy.GetComponent<EnemyHealth>()!;
        health.AddHealth(40);
        health.SetThreatLevel(3);
        health.scoreValue = 9;
        // Frames run between the changes so that the per-frame code reacts to the raised health
        // and threat level, and later to the hit, leaving its own traces in tints, label and
        // animator as well as in the fields set here.
        host.Step(3);
        health.DecreaseHealth(7);
        host.Step();
        health.isImmune = true;
        var movement = enemy.GetComponent<EnemyMovement>()!;
        movement.AddStoppedTime(3f);
        movement.SetTemporaryTarget(new Vector3(2, 2, 0));
        movement.SetGameEnded(true);
        movement.SetHasKilledPlayer(true);
        // Speed and kill radius are multiplied, not set, so they move away from whatever the
        // template holds as long as that is not zero.
        movement.movementSpeed *= 10f;
        enemy.GetComponentInChildren<TextLabel>()!.Color = Color.Red;
        enemy.GetComponent<AudioSource>()!.Pitch = 1.7f;
        enemy.FindChild("Visual")!.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f);
        enemy.FindChild("KillArea")!.GetComponent<CircleCollider2D>()!.Radius *= 2f;
        host.Step(2);
        // Immunity is lifted first so that it cannot interfere with the burst that ends this life.
        // The "immune" row therefore starts from a flag already back to false.
        health.isImmune = false;
        health.SetHealth(0); // bursts: destroyed at the end of the frame
        host.Step();
    }

    /// <summary>What must be as a new clone has it, row by row (the object, or a part of it found by path).</summary>
    public static IEnumerable<object[]> State() => new (string Name, Func<SceneObject, object?> Read)[]
    {
        ("health", e => e.GetComponent<EnemyHealth>()!.health),
        ("max health", e => e.GetComponent<EnemyHealth>()!.MaxHealth),
        ("threat level", e => e.GetComponent<EnemyHealth>()!.threatLevel),
        ("points", e => e.GetComponent<EnemyHealth>()!.scoreValue),
        ("immune", e => e.GetComponent<EnemyHealth>()!.isImmune),
        ("threat tint", e => e.FindChild("Visual")!.FindChild("Threat")!.GetComponent<SpriteRenderer>()!.Color),
        ("health tint", e => e.FindChild("Visual")!.FindChild("Body")!.GetComponent<SpriteRenderer>()!.Color),
        ("label", e => e.GetComponentInChildren<TextLabel>()!.Text),
        ("label tint", e => e.GetComponentInChildren<TextLabel>()!.Color),
        ("speed", e => e.GetComponent<EnemyMovement>()!.movementSpeed),
        ("target", e => e.GetComponent<EnemyMovement>()!.temporaryTarget),
        ("stopped", e => e.GetComponent<EnemyMovement>()!.StoppedTimeRemaining),
        ("game ended", e => e.GetComponent<EnemyMovement>()!.GameEnded),
        ("has caught", e => e.GetComponent<EnemyMovement>()!.HasKilledPlayers),
        ("kill area caught", e => e.GetComponentInChildren<EnemyKillScript>()!.HasKilled),
        ("caught whom", e => e.GetComponentInChildren<EnemyKillScript>()!.PlayerHitObject),
        ("hit squash state", e => e.GetComponent<Animator>()!.CurrentState),
        ("hit squash flag", e => e.GetComponent<Animator>()!.GetBool(PanelFlags.IsDamaged)),
        ("pose", e => e.FindChild("Visual")!.Transform.LocalScale),
        ("pitch", e => e.GetComponent<AudioSource>()!.Pitch),
        ("kill radius", e => e.FindChild("KillArea")!.GetComponent<CircleCollider2D>()!.Radius),
        ("simulated", e => e.GetComponent<Rigidbody2D>()!.IsSimulating),
        ("body type", e => e.GetComponent<Rigidbody2D>()!.BodyType),
        ("tag and layer", e => (e.Tag, e.Layer, e.FindChild("DeathArea")!.Tag)),
        ("active", e => e.ActiveInHierarchy),
    }.Select(r => new object[] { r.Name, r.Read });

    /// <summary>
    /// Each row of State runs as its own test with its own match, so a failure names the one
    /// property that was not restored.
    /// </summary>
    [Theory]
    [MemberData(nameof(State))]
    public void A_recycled_enemy_comes_back_as_a_new_clone_would(string what, Func<SceneObject, object?> read)
    {
        var host = QuietMatch();
        var template = host.Game.Templates.Load(MatchTemplates.BasicEnemy);
        var first = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
        host.Step();
        LiveHard(host, first);

        var again = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
        // The clone is made in the same frame as the returning enemy, so both are equally old
        // whenever they are read. It stands 12 units away to keep the two from touching, and
        // position is not among the compared rows.
        var fresh = host.Game.Instantiate(template, new Vector3(6, 3, 0));
        // Without this check the test would prove nothing: if the pool handed out another object,
        // two new clones would be compared.
        Assert.Same(first, again);
        // The static Equals compares boxed values by content and accepts two nulls, which rows
        // such as the target or the caught player may return.
        Assert.True(Equals(read(fresh), read(again)), $"{what}: {read(fresh)} new, {read(again)} recycled");
        host.Step(2);
        // The second reading catches state that looks right on return but drifts once frames run,
        // for example through a leftover timer or an animator still in its old state.
        Assert.True(Equals(read(fresh), read(again)), $"{what} after two frames: {read(fresh)} new, {read(again)} recycled");
        Assert.Empty(((MemoryLog)host.Game.Log).Errors);
    }

    [Fact]
    public void Every_field_of_a_recycled_enemy_is_what_a_new_clone_has()
    {
        var host = QuietMatch();
        var template = host.Game.Templates.Load(MatchTemplates.BasicEnemy);
        var first = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
        host.Step();
        LiveHard(host, first);
        var again = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
        var fresh = host.Game.Instantiate(template, new Vector3(6, 3, 0));
        host.Step(2);
        var differences = new List<string>();
        // The roots are passed twice because the first pair stays fixed through the recursion, as
        // the reference point for paths, while the second pair walks down the trees.
        CompareTrees(fresh, again, fresh, again, "Enemy", differences);
        Assert.Empty(differences);
    }

    [Fact]
    public void Every_field_of_a_bonus_cannons_ball_that_comes_back_is_what_a_new_clone_has()
    {
        var host = QuietMatch();
        var template = host.Game.Templates.Load(MatchTemplates.BonusBall);
        var first = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
        host.Step();
        // A life that changes what the game changes on a ball: a bomb's tint, a pause, a push.
        var ball = first.GetComponent<BallScript>()!;
        ball.isBomb = true;
        first.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(3f, 0f));
        host.Step(2);
        ball.SetPaused(true);
        host.Step();
        // Nothing here bursts the ball, so it is destroyed directly, while still paused; the pause
        // must not survive into its next life.
        host.Game.Destroy(first);
        host.Step();
        var again = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
        var fresh = host.Game.Instantiate(template, new Vector3(6, 3, 0));
        Assert.Same(first, again);
        host.Step(2);
        var differences = new List<string>();
        CompareTrees(fresh, again, fresh, again, "BonusBall", differences);
        Assert.Empty(differences);
        // The tint is also compared through the property, which names the bomb's colour directly
        // instead of relying on the renderer's fields in the sweep.
        Assert.Equal(fresh.GetComponent<SpriteRenderer>()!.Color, again.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void Every_field_of_a_special_shot_down_and_come_back_is_what_a_new_clone_has()
    {
        var host = QuietMatch();
        var spawner = host.Scene.FindFirst<SpecialSpawner>()!;
        spawner.StopAllRoutines();
        var differences = new List<string>();
        // The upgrade is appended because it is held apart from the list, and Distinct keeps a
        // template that appears more than once from being tested again.
        var kinds = spawner.allSpecials.Append(spawner.upgradePrefab!).Distinct().ToList();
        // This guards the loop: with an empty list it would run zero times and the test would pass
        // without checking anything.
        Assert.True(kinds.Count > 3, $"{kinds.Count} kinds of special");
        foreach (var template in kinds)
        {
            // A life as the match gives one: more health, a hit, then shot down with its rewards and its burst.
            var first = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
            var bonus = first.GetComponent<BonusObjectHealth>()!;
            bonus.AddHealth(5);
            host.Step(2);
            bonus.DecreaseHealth(1);
            host.Step();
            // The current health is read after the first hit, so this blow takes exactly what is
            // left, whatever the template started with.
            bonus.DecreaseHealth(bonus.health);
            host.Step(2);
            // This confirms that the special really ended its life, so that the next request
            // exercises the return from the pool.
            Assert.False(first.Exists(), $"{template.Name} was not shot down");
            var again = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
            // At the same place: a special heads off along the way it came in.
            var fresh = host.Game.Instantiate(template, new Vector3(-6, 3, 0));
            Assert.Same(first, again);
            host.Step(2);
            CompareTrees(fresh, again, fresh, again, template.Name, differences);
            // Both copies are removed before the next kind is tried, so one kind's specials do not
            // meet the next kind's at the same spot.
            host.Game.Destroy(fresh);
            host.Game.Destroy(again);
            host.Step();
        }
        // Each copy draws its own aim at its first frame, and a special keeps its reward's lists (refilled at each use).
        string[] ownEach = { "TranslateInDirection.direction", "BonusObjectHealth._cannons", "BonusObjectHealth._walkers", "BonusObjectHealth._spawners" };
        // The pattern matches the "path/Type.field: value vs value" form that CompareTrees writes,
        // so only these exact fields are excused and other differences on the same component still
        // count.
        differences.RemoveAll(d => ownEach.Any(name => d.Contains("/" + name + ":")));
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.Empty(((MemoryLog)host.Game.Log).Errors);
    }

    [Fact]
    public void A_put_away_enemy_is_gone_as_a_destroyed_one_is()
    {
        var host = QuietMatch();
        var template = host.Game.Templates.Load(MatchTemplates.BasicEnemy);
        var enemy = host.Game.InstantiateRecycled(template, new Vector3(-6, 3, 0));
        var body = enemy.GetComponent<Rigidbody2D>()!;
        host.Step();
        // The count is taken after a step with the enemy alive, so it includes its body. It must
        // drop by exactly one when the enemy is put away and return to the same number when it
        // comes back.
        int bodies = host.Game.Physics.BodyCount;
        Assert.Equal(0, enemy.Incarnation);

        host.Game.Destroy(enemy);
        host.Step();
        Assert.True(enemy.IsDestroyed);
        Assert.False(enemy.Exists());
        Assert.DoesNotContain(enemy, host.Scene.Objects);
        // The children must leave the scene's list along with the root; a kill area left behind
        // would still be found there.
        Assert.DoesNotContain(enemy.FindChild("KillArea")!, host.Scene.Objects);
        Assert.Empty(host.Scene.FindAllWithTag(Tags.Enemy));
        Assert.False(body.IsSimulating);
        Assert.Equal(bodies - 1, host.Game.Physics.BodyCount);

        var again = host.Game.InstantiateRecycled(template, new Vector3(1, 2, 0));
        Assert.Same(enemy, again);
        // The incarnation starts at 0 and rises by one when the object returns, which lets a
        // holder of an old reference tell the new life from the one it knew.
        Assert.Equal(1, again.Incarnation);
        Assert.True(again.Exists());
        Assert.Same(again, host.Scene.Objects[^7]); // at the end of the list with its six objects below, as a clone is
        Assert.True(body.IsSimulating);
        Assert.Equal(bodies, host.Game.Physics.BodyCount);
        Assert.Equal(new Vector3(1, 2, 0), again.Transform.Position);

        // Switched off, every enemy is a clone again.
        host.Game.RecyclesCopies = false;
        host.Game.Destroy(again);
        host.Step();
        Assert.NotSame(enemy, host.Game.InstantiateRecycled(template, default));
    }

    [Fact]
    public void A_merge_waiting_on_an_enemy_that_burst_meanwhile_leaves_its_new_life_alone()
    {
        var host = QuietMatch();
        var template = host.Game.Templates.Load(MatchTemplates.BasicEnemy);
        var a = host.Game.InstantiateRecycled(template, new Vector3(-0.3f, 4, 0));
        var b = host.Game.InstantiateRecycled(template, new Vector3(0.3f, 4, 0));
        // Speed zero keeps the two enemies where they were placed, 0.6 units apart, so contact
        // comes from the placement and not from movement.
        a.GetComponent<EnemyMovement>()!.movementSpeed = 0f;
        b.GetComponent<EnemyMovement>()!.movementSpeed = 0f;
        host.Step(3); // their inner areas touch: each waits half a second to merge with the other
        host.Game.Destroy(b);
        host.Step();
        var c = host.Game.InstantiateRecycled(template, new Vector3(8, -4, 0));
        // The returning object is the very one the first enemy is waiting on, now far away. A wait
        // that checked just the reference would find it alive and merge with it.
        Assert.Same(b, c);
        c.GetComponent<EnemyMovement>()!.movementSpeed = 0f;
        host.Step(60);
        Assert.True(a.Exists());
        Assert.True(c.Exists());
        // Both enemies must survive and the count stay at zero, so neither side of the old pairing
        // was acted upon.
        Assert.Equal(0, host.Scene.FindFirst<EnemyCombinationManager>()!.MergeCount);
    }

    [Fact]
    public void Enemies_spawned_hit_burst_and_merged_again_and_again_allocate_nothing()
    {
        var host = QuietMatch();
        var spawner = host.Scene.FindFirst<EnemySpawner>()!;
        var combiner = host.Scene.FindFirst<EnemyCombinationManager>()!;
        var live = new List<SceneObject>();
        var physics = host.Game.Physics;
        long library = 0;
        // Each frame two enemies come (the spawner's draw of shapes), the oldest is hit until it bursts, every fifth
        // frame two merge, and the crowd is held at a dozen: its members always come back from the spares.
        void Frame(int i)
        {
            // Twelve columns are used in turn, from -9 to -9 + 1.5 × 11 = 7.5, which spreads the
            // newcomers out.
            float x = -9f + 1.5f * (i % 12);
            // Equal corners and equal speed limits leave nothing to draw for place and speed, so
            // both are known exactly.
            spawner.SpawnEnemyOnSide(new Vector2(x, 5f), new Vector2(x, 5f), 0.1f, 0.1f, false, false);
            spawner.SpawnEnemyOnSide(new Vector2(x, 2.5f), new Vector2(x, 2.5f), 0.1f, 0.1f, false, false);
            live.Clear();
            // The caller's list is refilled instead of a new one being returned, which keeps the
            // test's own lookup from allocating in the measured windows.
            host.Scene.FindAllWithTag(Tags.Enemy, live);
            var hit = live[0].GetComponent<EnemyHealth>()!;
            hit.DecreaseHealth(1);
            hit.DecreaseHealth(hit.health);
            // The count check protects indexes 1 and 2. Index 0 is left out because that enemy was
            // just burst.
            if (i % 5 == 0 && live.Count > 2) combiner.CombineEnemies(live[1], live[2]);
            // Starting at 3 spares the enemy that was hit and the merging pair. With 20 enemies in
            // the list, indexes 3 to 7 are destroyed.
            for (int k = 3; k < live.Count - 12; k++) host.Game.Destroy(live[k]);
            // The physics library's allocations are measured around the step alone and summed, so
            // that they can be taken off the window's total.
            long before = physics.LibraryAllocatedBytes;
            host.Step();
            library += physics.LibraryAllocatedBytes - before;
        }
        int frame = 0;
        // Long enough for every pool (spares, bursts, the merges each kill area waits on) to reach its size.
        for (; frame < 2400; frame++) Frame(frame);
        // The least of a few windows, as SteadyAllocation takes it (the runtime's own recompiling can allocate once);
        // the physics library's own garbage (its contact scratch) is not ours.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // Both the library sum and the thread's byte count restart with each window, so a
            // one-off allocation spoils a single window and not the minimum.
            library = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Frame(frame++);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before - library);
        }
        // An incarnation above 10 shows that enemies truly went round the pool many times;
        // otherwise the zero at the end could come from a crowd that never turned over.
        Assert.Contains(host.Scene.FindAllWithTag(Tags.Enemy), e => e.Incarnation > 10);
        // Every fifth of the 3000 frames may merge, at most 600 times, so more than 100 merges
        // means that path was really exercised.
        Assert.True(combiner.MergeCount > 100, $"{combiner.MergeCount} merges");
        Assert.Empty(((MemoryLog)host.Game.Log).Errors);
        Assert.Equal(0, least);
    }

    // ---- the field sweep ----

    // Engine bookkeeping that differs between any two live copies (ids, slots, caches, counters of shared systems).
    private static readonly HashSet<string> Skipped = new()
    {
        "Component._sceneObject", "Component.TypeInfo", "Collider2D.Id", "Collider2D.Body", "Collider2D.Fixture",
        "Collider2D.RelativeVersion", "Collider2D.TriggerSlot", "Collider2D._shapeVersion", "Collider2D._builtShapeVersion",
        "Collider2D._builtScale", "Collider2D._parkedFixture", "Collider2D._parkedBody", "Collider2D.ReceivedCollision",
        "Rigidbody2D.Body", "Rigidbody2D.RetiredBody", "TextLabel._layout", "TextLabel._fitLayout", "TextLabel._renderSlot",
        "TextLabel._sequence", "SpriteRenderer._renderSlot", "SpriteRenderer._sequence", "Animator._firstSlot",
        "Animator._moreSlots", "Animator._targetsResolved", "Animator._flags", "Animator._defaults",
    };

    /// <summary>
    /// Adds one line per difference between two matching objects and then descends into their
    /// children. Components and children are paired by index, so both trees must hold them in the
    /// same order, as copies of one template do.
    /// </summary>
    private static void CompareTrees(SceneObject freshRoot, SceneObject againRoot, SceneObject fresh, SceneObject again, string path, List<string> differences)
    {
        if ((fresh.Name, fresh.Tag, fresh.Layer, fresh.ActiveSelf) != (again.Name, again.Tag, again.Layer, again.ActiveSelf))
            differences.Add($"{path}: name, tag, layer or active flag");
        // The roots are excused because the tests may create them at different places; below them,
        // local position and rotation must agree.
        if (fresh != freshRoot && (fresh.Transform.LocalPosition, fresh.Transform.LocalRotation) != (again.Transform.LocalPosition, again.Transform.LocalRotation))
            differences.Add($"{path}: place");
        if (fresh.Transform.LocalScale != again.Transform.LocalScale) differences.Add($"{path}: scale");
        for (int i = 0; i < fresh.Components.Count; i++)
        {
            var a = fresh.Components[i];
            var b = again.Components[i];
            // Reflection does not return a base class's private fields when asked on the derived
            // type, so the loop climbs the hierarchy. DeclaredOnly keeps inherited fields from
            // being listed twice.
            for (var type = a.GetType(); type != null && type != typeof(object); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The name uses the declaring type, so one entry such as
                    // "Component._sceneObject" in the skip list covers every kind of component.
                    string name = $"{type.Name}.{f.Name}";
                    if (Skipped.Contains(name)) continue;
                    if (!Same(f.GetValue(a), f.GetValue(b), freshRoot, againRoot))
                        differences.Add($"{path}/{name}: {f.GetValue(a)} vs {f.GetValue(b)}");
                }
        }
        for (int i = 0; i < fresh.Transform.Children.Count; i++)
        {
            var c = fresh.Transform.Children[i].SceneObject;
            CompareTrees(freshRoot, againRoot, c, again.Transform.Children[i].SceneObject, path + "/" + c.Name, differences);
        }
    }

    /// <summary>
    /// Decides whether two field values mean the same thing in their own trees. Equal references
    /// cannot be demanded throughout, because each copy rightly points to its own children and
    /// components.
    /// </summary>
    private static bool Same(object? a, object? b, SceneObject freshRoot, SceneObject againRoot)
    {
        if (a == null || b == null) return a == null && b == null;
        switch (a)
        {
            // A reference into the fresh tree must lead to the same path in the other one, for
            // example "Visual/Body" in both. A reference to something outside the tree must be the
            // identical object.
            case SceneObject oa: return PathIn(oa, freshRoot) is { } p ? p == PathIn((SceneObject)b, againRoot) : ReferenceEquals(a, b);
            case Component ca:
                // Several components share one scene object, so the path alone is not enough and
                // the type must match too.
                return PathIn(ca.SceneObject, freshRoot) is { } q
                    ? q == PathIn(((Component)b).SceneObject, againRoot) && a.GetType() == b.GetType()
                    : ReferenceEquals(a, b);
            // Strings are compared by content here; the final line would compare them by
            // reference, and two equal texts built separately would then differ.
            case string: return Equals(a, b);
            // Lists are compared element by element and in order, so each copy may own its list.
            // Arrays are not generic types and fall through to the reference comparison.
            case IList la when la.GetType().IsGenericType:
                var lb = (IList)b;
                if (la.Count != lb.Count) return false;
                for (int i = 0; i < la.Count; i++)
                    if (!Same(la[i], lb[i], freshRoot, againRoot)) return false;
                return true;
        }
        // Other reference types must be shared by both copies, as a common asset is. An object
        // that each copy creates for itself is reported unless its field is skipped.
        return a.GetType().IsValueType ? Equals(a, b) : ReferenceEquals(a, b);
    }

    /// <summary>
    /// Climbs from the object to the root, collecting names from the bottom up, and reverses them
    /// at the end. The result is null when the root is not among the ancestors, which marks the
    /// object as outside the tree.
    /// </summary>
    private static string? PathIn(SceneObject o, SceneObject root)
    {
        var parts = new List<string>();
        for (var x = o; x != null; x = x.Parent)
        {
            if (x == root) return string.Join("/", parts.AsEnumerable().Reverse());
            parts.Add(x.Name);
        }
        return null;
    }
}
