/*
 * Runs two hosts side by side, one making new copies with Instantiate and one using
 * InstantiateReused, and compares them after each step. Start gives both the same scene, template
 * and random seed, so a difference can only come from the reuse. Burst builds a template that has
 * much to reset: particles, a running animation, a tint and a timer, Expire, that ends each
 * showing. The second test follows one spare through being put away, shown again, refused for its
 * changed shape and dropped with its scene.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

/// <summary>
/// Copies made with InstantiateReused are put away when destroyed and shown again by the next call: each showing must
/// be what a new copy would be (the same calls, particles, random draws, tint, pose and draw order).
/// </summary>
public class ReusedCopyTests
{
    /// <summary>Removes its object a few frames after its first frame, counted from there (as the effects' waits are).</summary>
    private sealed class Expire : Component
    {
        public int frames = 20;
        /// <summary>
        /// A value of -1 means that no countdown is running, so updates then leave the object
        /// alone.
        /// </summary>
        [NotCloned] private long _until = -1;

        /// <summary>
        /// Starts the countdown afresh in each showing, as a reused copy gets its first-frame call
        /// again. With a first frame of 1 and 20 frames, the object goes in frame 21.
        /// </summary>
        protected override void OnFirstFrame() => _until = Clock.FrameCount + frames;

        protected override void OnUpdate()
        {
            if (_until >= 0 && Clock.FrameCount >= _until)
            {
                // Cleared before the object goes, so a finished countdown cannot fire a second
                // time.
                _until = -1;
                Destroy(SceneObject);
            }
        }
    }

    private static SceneObject Burst(Sprite sprite)
    {
        var root = new SceneObject("Burst");
        var emitter = root.AddComponent<ParticleEmitter>();
        emitter.Sprite = sprite;
        emitter.BurstCount = 6;
        emitter.MinLife = 0.1f;
        emitter.MaxLife = 0.25f;
        emitter.SortingOrder = 3;
        var flash = root.CreateChild("Flash");
        flash.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var r = flash.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = new Color(1, 1, 1, 0.9f);
        r.SortingOrder = 3;
        // Within 0.2 seconds the flash grows from 0.3 to 1.5 and fades out, so a copy shown again
        // without a reset would start large and invisible.
        var pop = new AnimatorController("test-pop");
        pop.State("Pop")
            .With(new AnimTrack(AnimProperty.Scale).Key(0, 0.3f, 0.3f).Key(0.2f, 1.5f, 1.5f))
            .With(new AnimTrack(AnimProperty.Alpha).Key(0, 1).Key(0.2f, 0));
        flash.AddComponent<Animator>().Controller = pop;
        root.AddComponent<Recorder>().Label = "burst";
        root.AddComponent<Expire>();
        return root;
    }

    private static (HeadlessHost Host, SceneObject Template, SpriteRenderer Other) Start()
    {
        var host = RenderScene.Host();
        var sprite = RenderScene.UnitSprite();
        SpriteRenderer other = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            // Has the same sorting order as the burst's flash and particles, so which is drawn
            // first depends on something other than that number.
            other = RenderScene.AddSprite(s, sprite, default, order: 3, name: "Other");
        });
        // Done after loading, so both hosts start the bursts from the same point in the random
        // sequence.
        host.Game.Random.Reseed(7);
        return (host, Burst(sprite), other);
    }

    private static string Snapshot(SceneObject burst, long frame)
    {
        var emitter = burst.GetComponent<ParticleEmitter>()!;
        var flash = burst.FindChild("Flash")!;
        var parts = string.Join(";", emitter.Particles.ToArray().Select(p => $"{p.Position.X:R},{p.Position.Y:R},{p.Age:R}"));
        // The R format writes floats so that they can be read back exactly, hence equal texts mean
        // equal values. Particles are listed in their stored order, so a changed order counts as a
        // difference.
        return $"{frame} {burst.ActiveSelf} {burst.Position} {flash.Transform.LocalScale} {flash.GetComponent<SpriteRenderer>()!.Color.A:R} {parts}";
    }

    [Fact]
    public void A_reused_copy_shows_again_as_a_new_copy_would()
    {
        var (fresh, freshTemplate, freshOther) = Start();
        var (reused, reusedTemplate, reusedOther) = Start();
        SceneObject? shownA = null, shownB = null;
        var first = new HashSet<SceneObject>();
        for (int frame = 0; frame < 200; frame++)
        {
            // Bursts overlap (one every 15 frames, each on show for 20) and the other sprite is enabled in between.
            if (frame % 15 == 0)
            {
                var at = new Vector3(frame * 0.01f, -frame * 0.02f, 0);
                shownA = fresh.Game.Instantiate(freshTemplate, at);
                shownB = reused.Game.InstantiateReused(reusedTemplate, at);
                first.Add(shownB);
            }
            if (frame % 15 == 7)
            {
                // Switches the sprite off at frame 7, on at 22, off at 37 and so on, alike in both
                // hosts, so its place among sprites of equal order is put to the test.
                freshOther.Enabled = !freshOther.Enabled;
                reusedOther.Enabled = !reusedOther.Enabled;
            }
            fresh.Step();
            reused.Step();
            Assert.Equal(Snapshot(shownA!, frame), Snapshot(shownB!, frame));
            // Catches an extra or missing draw even when nothing on show reveals it yet.
            Assert.Equal(fresh.Game.Random.CaptureState(), reused.Game.Random.CaptureState());
            var a = RenderScene.Render(fresh);
            var b = RenderScene.Render(reused);
            Assert.Equal(a.Vertices.ToArray(), b.Vertices.ToArray());
            Assert.Equal(a.Batches.Select(x => (x.Texture?.Name, x.IndexCount)), b.Batches.Select(x => (x.Texture?.Name, x.IndexCount)));
        }
        // Two copies were ever on show at once: two made, each shown again and again, created once, never destroyed.
        Assert.Equal(2, first.Count);
        foreach (var copy in first)
        {
            var log = copy.GetComponent<Recorder>()!.Log;
            // Bursts start at frames 0 to 195, 14 in all, so the two copies get about seven
            // showings each.
            Assert.True(log.Count(e => e.Contains(":first@")) >= 6);
            Assert.Single(log, e => e.Contains(":created@"));
            Assert.DoesNotContain(log, e => e.Contains(":destroyed@"));
        }
        Assert.Empty(reused.Log.Errors);
    }

    [Fact]
    public void Spares_go_for_good_when_the_scene_ends_or_their_shape_changed()
    {
        var (host, template, _) = Start();
        var a = host.Game.InstantiateReused(template, default);
        // The countdown ends in frame 21, so 25 steps are enough for the copy to be put away:
        // inactive, but not destroyed.
        host.Step(25);
        Assert.False(a.ActiveSelf);
        Assert.False(a.IsDestroyed);
        Assert.Equal(1, host.Scene.SpareCount(template));
        Assert.Same(a, host.Game.InstantiateReused(template, new Vector3(1, 2, 0)));
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), a.Position);
        host.Step(25);

        // A spare that gained a child is not the template's shape: a new copy replaces it.
        a.CreateChild("Extra");
        var b = host.Game.InstantiateReused(template, default);
        Assert.NotSame(a, b);
        // The refused spare is checked only after a step, as destruction takes effect at the end
        // of a frame.
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.DoesNotContain(a, host.Scene.Objects);

        host.Step(25);
        Assert.Equal(1, host.Scene.SpareCount(template));
        // By now b is the one spare; loading another scene must destroy it and give it its
        // destroyed call.
        host.Load(_ => { });
        Assert.True(b.IsDestroyed);
        Assert.Equal(0, host.Scene.SpareCount(template));
        Assert.Contains("burst:destroyed@", string.Join(" ", b.GetComponent<Recorder>()!.Log));
    }
}
