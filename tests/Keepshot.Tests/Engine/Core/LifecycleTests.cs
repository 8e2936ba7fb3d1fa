/*
 * Pins down in which frame a component gets its lifecycle calls and when objects appear in, or
 * vanish from, the scene's lookups. Each test builds a scene in HeadlessHost.Load, moves time on
 * with Step, and compares the log of a Recorder, whose entries read label:call@frame. Load itself
 * runs at frame 0 and the first Step is frame 1. Calls made between two steps carry the number of
 * the last finished frame, which is why some entries show a frame earlier than the step that
 * follows them.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_components_are_created_at_load_then_get_their_first_frame_before_their_first_update()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Load(s =>
        {
            var r = s.CreateObject("a").AddComponent<Recorder>();
            // The log is swapped for the outer list so that the scene code can look at it before
            // Load has returned.
            r.Log = log;
            Assert.Empty(log); // created-calls wait until the scene code has set the fields
        });
        Assert.Equal(new[] { "r:created@0", "r:enabled@0" }, log);
        host.Step(2);
        // The first-frame call comes once, ahead of the update in the same frame; frame 2 brings
        // only an update.
        Assert.Equal(new[] { "r:created@0", "r:enabled@0", "r:first@1", "r:update@1", "r:update@2" }, log);
    }

    [Fact]
    public void A_clone_made_during_a_frame_is_created_at_once_and_gets_its_first_frame_in_the_next_frame()
    {
        var host = new HeadlessHost();
        // Built with the constructor and not through the scene, so it belongs to no scene and gets
        // no lifecycle calls.
        var template = new SceneObject("t");
        template.AddComponent<Recorder>().Label = "clone";
        SceneObject? clone = null;
        host.Load(s =>
        {
            var spawner = s.CreateObject("spawner").AddComponent<Recorder>();
            spawner.OnUpdateAction = r =>
            {
                // The frame check keeps the spawner from making another clone in frame 2, which
                // would replace the one under test.
                if (r.SceneObject.Game!.Clock.FrameCount == 1) clone = r.SceneObject.Game.Instantiate(template, default);
            };
        });
        host.Step();
        var log = clone!.GetComponent<Recorder>()!.Log;
        Assert.Equal(new[] { "clone:created@1", "clone:enabled@1" }, log);
        host.Step();
        Assert.Equal(new[] { "clone:created@1", "clone:enabled@1", "clone:first@2", "clone:update@2" }, log);
        Assert.Empty(template.GetComponent<Recorder>()!.Log); // the template itself never runs
    }

    [Fact]
    public void A_disabled_component_waits_for_its_first_frame_until_switched_on_and_gets_no_update_while_off()
    {
        var host = new HeadlessHost();
        Recorder r = null!;
        host.Load(s =>
        {
            r = s.CreateObject("a").AddComponent<Recorder>();
            // Switched off while the scene is still being built, before the created call is due;
            // that call comes all the same, but the enabled call does not.
            r.Enabled = false;
        });
        host.Step(3);
        Assert.Equal(new[] { "r:created@0" }, r.Log);
        r.Enabled = true;
        host.Step();
        // Switching on between frames logs the enabled call at once, with frame 3 as the last one
        // run; the first frame and update follow in frame 4.
        Assert.Equal(new[] { "r:created@0", "r:enabled@3", "r:first@4", "r:update@4" }, r.Log);
        r.Enabled = false;
        host.Step();
        // Frame 5 has run by now, so an update in it would have been logged after this entry.
        Assert.Equal("r:disabled@4", r.Log[^1]);
    }

    [Fact]
    public void An_inactive_object_is_created_only_when_it_is_first_activated()
    {
        var host = new HeadlessHost();
        Recorder r = null!;
        SceneObject child = null!;
        host.Load(s =>
        {
            var parent = s.CreateObject("parent");
            // The child is never switched off itself; it is inactive only through its parent, and
            // that is enough to hold back its created call.
            parent.SetActive(false);
            child = parent.CreateChild("child");
            r = child.AddComponent<Recorder>();
        });
        host.Step();
        Assert.Empty(r.Log);
        Assert.Null(host.Scene.Find("child"));
        child.Parent!.SetActive(true);
        // No step lies between SetActive and this check, so both calls must come from within
        // SetActive.
        Assert.Equal(new[] { "r:created@1", "r:enabled@1" }, r.Log);
        Assert.Same(child, host.Scene.Find("child"));
    }

    /// <summary>Destroying scattered objects (and one created this frame) leaves the rest, and their updates, in creation order.</summary>
    [Fact]
    public void Objects_left_after_destruction_keep_their_order_and_update_order()
    {
        var host = new HeadlessHost();
        var all = new List<SceneObject>();
        var order = new List<string>();
        host.Load(s =>
        {
            for (int i = 0; i < 12; i++)
            {
                var o = s.CreateObject("o" + i);
                o.AddComponent<Recorder>().OnUpdateAction = r => order.Add(r.SceneObject.Name);
                all.Add(o);
            }
        });
        host.Step();
        var late = host.Scene.CreateObject("late");
        late.AddComponent<Recorder>();
        // The indices cover the first object, the last one and two neighbours, where removal from
        // a list most easily skips or shifts an entry.
        foreach (int i in new[] { 0, 3, 4, 11 }) host.Game.Destroy(all[i]);
        host.Game.Destroy(late);
        host.Step();
        // Drops what was logged up to and including the frame of the removal, so that only one
        // full frame of the survivors is compared.
        order.Clear();
        host.Step();
        var kept = all.Where((_, i) => i is not (0 or 3 or 4 or 11)).ToList();
        // Compares the whole list, so it also fails if the late object, destroyed before its first
        // frame, is still in it.
        Assert.Equal(kept, host.Scene.Objects);
        Assert.Equal(kept.Select(o => o.Name), order);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        SceneObject victim = null!;
        var seen = new List<bool>();
        host.Load(s =>
        {
            victim = s.CreateObject("victim");
            victim.Tag = "Enemy";
            victim.CreateChild("inner").AddComponent<Recorder>();
            var killer = s.CreateObject("killer").AddComponent<Recorder>();
            killer.OnUpdateAction = r =>
            {
                // Acts in frame 1 only, so the victim is destroyed and the answers are noted once.
                if (r.SceneObject.Game!.Clock.FrameCount != 1) return;
                r.SceneObject.Game.Destroy(victim);
                // Still there and answering until the frame ends.
                seen.Add(r.SceneObject.Scene!.Find("victim") == victim);
                seen.Add(r.SceneObject.Scene!.FindWithTag("Enemy") == victim);
                seen.Add(victim.Exists());
            };
        });
        host.Step();
        Assert.Equal(new[] { true, true, true }, seen);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.Exists());
        // Passes whether the destroyed parent has let go of its child or still holds it; in the
        // second case the child must be destroyed too.
        Assert.True(victim.FindChild("inner") == null || victim.Transform.Children[0].SceneObject.IsDestroyed);
        Assert.Null(host.Scene.Find("victim"));
        Assert.DoesNotContain(victim, host.Scene.Objects);
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        Recorder after = null!;
        host.Load(s =>
        {
            // Throws in each frame and was created ahead of the good object, so the good one's
            // update is reached only if the frame goes on past the failure.
            s.CreateObject("bad").AddComponent<Recorder>().OnUpdateAction = _ => throw new InvalidOperationException("boom");
            after = s.CreateObject("good").AddComponent<Recorder>();
        });
        host.Step(2);
        Assert.Contains("r:update@2", after.Log);
        Assert.Contains(host.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Finds_see_only_active_objects_in_creation_order()
    {
        var host = new HeadlessHost();
        host.Load(s =>
        {
            s.CreateObject("a").Tag = "Enemy";
            // The hidden object stands between two visible ones with the same tag, so the search
            // has to step over it and still find c.
            var hidden = s.CreateObject("b");
            hidden.Tag = "Enemy";
            hidden.SetActive(false);
            s.CreateObject("c").Tag = "Enemy";
            s.CreateObject("d").AddComponent<Recorder>().Label = "first";
            s.CreateObject("e").AddComponent<Recorder>().Label = "second";
        });
        Assert.Equal(new[] { "a", "c" }, host.Scene.FindAllWithTag("Enemy").Select(o => o.Name));
        Assert.Null(host.Scene.Find("b"));
        Assert.Equal("first", host.Scene.FindFirst<Recorder>()!.Label);
        Assert.Equal(2, host.Scene.FindAll<Recorder>().Count);
    }
}
