/*
 * Checks when scene loads, a restart and a quit take effect, by counting frames. A default frame
 * is 1/60 s, multiplied by the time scale, so each wait becomes an exact number of steps.
 * TwoScenes supplies a running scene named Match1 with a LoadLevel in it, and a registered Menu to
 * go to.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Match;

[Collection(GameCollection.Name)]
public class SceneLoadingTests
{
    private static HeadlessHost TwoScenes(out LoadLevel loader)
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Menu", s => s.CreateObject("menu-marker"));
        // A lambda cannot capture an out parameter, so the component goes through a local and is
        // handed over after the load.
        LoadLevel l = null!;
        host.Load(s => l = s.CreateObject("buttons").AddComponent<LoadLevel>(), "Match1");
        loader = l;
        return host;
    }

    [Fact]
    public void A_delayed_load_leaves_one_scaled_second_after_the_press()
    {
        var host = TwoScenes(out var loader);
        host.Game.Clock.TimeScale = 1.2f;
        host.Step();
        loader.WaitAndLoadLevel("Menu");
        // At speed 1.2 a frame is 0.02 scaled seconds, so 49 frames make 0.98 and the wait is
        // still running.
        host.Step(49);
        Assert.Equal("Match1", host.Scene.Name);
        host.Step();
        Assert.Equal("Menu", host.Scene.Name); // 50 frames of 1/60 s at 1.2 ≈ 0.83 real seconds
    }

    [Fact]
    public void A_scene_with_WaitAndLoadLevel_moves_on_after_one_and_a_half_seconds()
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Menu", s => s.CreateObject("menu-marker"));
        host.Load(s => s.CreateObject("title").AddComponent<WaitAndLoadLevel>().levelToLoad = "Menu", "Title");
        // Ninety frames are 1.5 s, but nothing was stepped beforehand, so the count includes the
        // scene's first frame and the change comes on the 91st.
        host.Step(90);
        Assert.Equal("Title", host.Scene.Name);
        host.Step();
        Assert.Equal("Menu", host.Scene.Name);
    }

    [Fact]
    public void Restart_reloads_the_running_scene_afresh()
    {
        var host = TwoScenes(out var loader);
        var oldButtons = loader.SceneObject;
        oldButtons.AddComponent<RestartLevel>();
        host.Step();
        oldButtons.GetComponent<RestartLevel>()!.RestartNow();
        host.Step();
        Assert.Equal("Match1", host.Scene.Name);
        // The scene name is the same before and after, so only the destroyed old object shows that
        // a reload took place.
        Assert.True(oldButtons.IsDestroyed);
        Assert.NotNull(host.Scene.Find("buttons"));
    }

    [Fact]
    public void Two_delayed_loads_both_run_and_the_first_to_finish_replaces_the_scene_and_the_second()
    {
        var host = TwoScenes(out var loader);
        host.Game.Scenes.Register("Other", s => s.CreateObject("other-marker"));
        host.Step();
        loader.WaitAndLoadLevel("Menu");
        host.Step(30);
        loader.WaitAndLoadLevel("Other");
        // The first wait ends here, 60 frames after its press. The second would be due 30 frames
        // later, which the next 60 steps cover, but it ended with the scene that ran it.
        host.Step(30);
        Assert.Equal("Menu", host.Scene.Name);
        host.Step(60);
        Assert.Equal("Menu", host.Scene.Name);
    }

    [Fact]
    public void Quitting_waits_half_a_scaled_second()
    {
        var host = TwoScenes(out var loader);
        var app = (HeadlessAppServices)host.Game.App;
        host.Step();
        loader.WaitAndExitApp();
        // Half a second is 30 frames, so after 29 no quit may have been requested.
        host.Step(29);
        Assert.False(app.QuitRequested);
        host.Step();
        Assert.True(app.QuitRequested);
    }
}
