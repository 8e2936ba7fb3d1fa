/*
 * Checks what outlives a scene change and what does not. Holder is a component that keeps one
 * instance: the first to be created stores itself in a static field and asks to be kept across
 * scenes, and a later one destroys its own object. LoadScene only makes a request by name, which
 * the next Step carries out, so the tests step before looking at the new scene.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

public class SceneLoadTests
{
    private sealed class Holder : Component
    {
        public static Holder? Instance;
        public int Value;

        protected override void OnCreated()
        {
            // An instance that no longer exists does not count, so a new one may take its place.
            if (Instance.Exists() && Instance != this)
            {
                Destroy(SceneObject);
                return;
            }
            Instance = this;
            Game.KeepAcrossScenes(SceneObject);
        }
    }

    [Fact]
    public void Loading_a_scene_keeps_survivors_statics_and_time_scale_and_replaces_everything_else()
    {
        // Static fields outlive a test, so this is cleared before and after; a leftover holder
        // would make the new one remove itself.
        Holder.Instance = null;
        var host = new HeadlessHost();
        host.Game.Scenes.Register("B", s =>
        {
            s.CreateObject("b-object");
            s.CreateObject("holder-copy").AddComponent<Holder>().Value = 99;
        });
        SceneObject old = null!;
        host.Load(s =>
        {
            old = s.CreateObject("a-object");
            s.CreateObject("holder").AddComponent<Holder>().Value = 7;
        }, "A");
        var holder = Holder.Instance!;
        host.Game.Clock.TimeScale = 1.8f;
        host.Step();
        host.Game.LoadScene("B");
        Assert.Equal("A", host.Scene.Name); // the switch happens at the end of the frame
        host.Step();
        Assert.Equal("B", host.Scene.Name);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(host.Scene.Find("b-object"));
        Assert.Same(holder, Holder.Instance);
        // Still 7 and not the copy's 99, so the survivor was neither replaced nor overwritten.
        Assert.Equal(7, Holder.Instance!.Value);
        Assert.Equal(1.8f, host.Game.Clock.TimeScale);
        host.Step();
        Assert.Null(host.Scene.Find("holder-copy")); // the duplicate removed itself
        Assert.NotNull(host.Scene.Find("holder"));
        Holder.Instance = null;
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_ignored()
    {
        var host = new HeadlessHost();
        host.Load(s => s.CreateObject("x"), "A");
        host.Game.LoadScene("Nope");
        host.Step();
        Assert.Equal("A", host.Scene.Name);
        Assert.Contains(host.Log.Errors, e => e.Contains("Nope"));
    }
}
