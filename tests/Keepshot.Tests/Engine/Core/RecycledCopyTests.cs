using System.Numerics;
using System.Text;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

/// <summary>
/// Copies made with InstantiateRecycled go as destroyed ones do and come back as new clones: the same lifecycle
/// calls in the same frames, the same place in the object list, the same physics bodies and broad-phase ids.
/// </summary>
public class RecycledCopyTests
{
    /// <summary>Logs its calls into a shared sink and counts what its life does; its fields go back to the template's.</summary>
    private sealed class Life : Component
    {
        public StringBuilder? Sink;
        public int Hits;

        private void Note(string call) => Sink?.Append(call).Append('@').Append(Clock.FrameCount).Append(' ');

        protected override void OnCreated() => Note("created" + Hits);
        protected override void OnEnabled() => Note("enabled");
        protected override void OnFirstFrame() => Note("first");
        protected override void OnUpdate() => Hits++;
        protected override void OnDisabled() => Note("disabled" + Hits);
        protected override void OnDestroyed() => Note("destroyed");

        protected override void OnRecycled(Component template) => Hits = ((Life)template).Hits;
    }

    private static SceneObject Template(StringBuilder sink)
    {
        var root = new SceneObject("Thing") { Tag = "Thing" };
        root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        root.AddComponent<CircleCollider2D>().Radius = 0.5f;
        root.AddComponent<Life>().Sink = sink;
        var ring = root.CreateChild("Ring");
        var trigger = ring.AddComponent<CircleCollider2D>();
        trigger.Radius = 1f;
        trigger.IsTrigger = true;
        return root;
    }

    private static (HeadlessHost Host, SceneObject Template, StringBuilder Sink) Start(bool recycle)
    {
        var host = new HeadlessHost();
        host.Game.RecyclesCopies = recycle;
        host.Load(s =>
        {
            // A standing body the copies' triggers sweep over.
            var wall = s.CreateObject("Wall");
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 8);
        });
        var sink = new StringBuilder();
        return (host, Template(sink), sink);
    }

    [Fact]
    public void A_recycled_copy_lives_each_life_as_a_new_clone_would()
    {
        var (fresh, freshTemplate, freshSink) = Start(recycle: false);
        var (reused, reusedTemplate, reusedSink) = Start(recycle: true);
        var live = new List<(SceneObject A, SceneObject B, int Until)>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (int frame = 0; frame < 300; frame++)
        {
            if (frame % 10 == 0)
            {
                var at = new Vector3(-3f + frame % 70 * 0.1f, frame % 30 * 0.1f, 0);
                var b = reused.Game.InstantiateRecycled(reusedTemplate, at);
                seen.Add(b);
                live.Add((fresh.Game.InstantiateRecycled(freshTemplate, at), b, frame + 25 + frame % 7));
            }
            for (int i = live.Count - 1; i >= 0; i--)
            {
                live[i].A.Transform.Translate(new Vector3(0.05f, 0, 0));
                live[i].B.Transform.Translate(new Vector3(0.05f, 0, 0));
                if (live[i].Until != frame) continue;
                fresh.Game.Destroy(live[i].A);
                reused.Game.Destroy(live[i].B);
                live.RemoveAt(i);
            }
            fresh.Step();
            reused.Step();
            Assert.Equal(freshSink.ToString(), reusedSink.ToString());
            Assert.Equal(fresh.Scene.Objects.Select(o => o.Name + o.Transform.Position), reused.Scene.Objects.Select(o => o.Name + o.Transform.Position));
            Assert.Equal(fresh.Game.Physics.BodyCount, reused.Game.Physics.BodyCount);
            Assert.Equal(fresh.Game.Physics.CaptureCounters().ProxyIds, reused.Game.Physics.CaptureCounters().ProxyIds);
        }
        // At most four were ever on show at once: four objects lived thirty lives between them.
        Assert.True(seen.Count <= 4, $"{seen.Count} copies made");
        Assert.Equal(30, seen.Sum(o => o.Incarnation + 1));
        Assert.Contains("destroyed", reusedSink.ToString());
    }

    [Fact]
    public void Spares_that_changed_shape_or_outlived_their_scene_are_not_shown_again()
    {
        var (host, template, _) = Start(recycle: true);
        var a = host.Game.InstantiateRecycled(template, default);
        host.Step();
        host.Game.Destroy(a);
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Same(a, host.Game.InstantiateRecycled(template, default));
        host.Step();

        // A copy that gained a child is not the template's shape: a new clone replaces it.
        a.CreateChild("Extra");
        host.Game.Destroy(a);
        host.Step();
        var b = host.Game.InstantiateRecycled(template, default);
        Assert.NotSame(a, b);
        Assert.Equal(0, b.Incarnation);

        host.Game.Destroy(b);
        host.Step();
        host.Load(_ => { });
        Assert.NotSame(b, host.Game.InstantiateRecycled(template, default));
    }
}
