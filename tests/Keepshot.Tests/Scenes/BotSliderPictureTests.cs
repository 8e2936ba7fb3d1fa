using Keepshot.Engine;

namespace Keepshot.Tests.Scenes;

/// <summary>
/// The menu's bot slider as drawn: the bright track ends where the bots can reach (the seats the humans
/// hold dim the rest, from the right end), and nothing that looks like a selection shows at "No bots".
/// </summary>
[Collection(GameCollection.Name)]
public class BotSliderPictureTests
{
    private const float Tolerance = 0.75f; // screen pixels

    private static HeadlessHost Menu(int humansIndex, int bots, int width = 1280, int height = 720)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog(), Prefs = new MemoryPreferenceStore() }, width, height);
        GameScenes.RegisterAll(host.Game);
        host.Game.Prefs.SetInt(PrefKeys.PlayerCount, humansIndex);
        host.Game.Prefs.SetInt(PrefKeys.BotCount, bots);
        host.Game.LoadSceneNow(SceneNames.Menu);
        host.Step(2);
        return host;
    }

    private static PixelRect Rect(SceneObject o) => o.GetComponent<RectTransform>()!.GetScreenRect();

    private static SceneObject Fill(HeadlessHost host, string slider) => host.Scene.Find(slider)!.FindDescendant("Fill")!;

    private static bool Drawn(SceneObject o) => o.ActiveInHierarchy && o.GetComponent<InterfaceImage>()!.Enabled;

    /// <summary>Where the bots' reachable maximum lies on the track, in screen pixels.</summary>
    private static float ReachableEnd(HeadlessHost host, int humansIndex)
    {
        var track = Rect(host.Scene.Find("HumanSeats")!);
        return track.X + track.W * (MenuScene.MaxBots - humansIndex) / MenuScene.MaxBots;
    }

    private static void AssertPicture(HeadlessHost host, int humansIndex, int bots)
    {
        var manager = host.Scene.FindFirst<PlayerCountManager>()!;
        Assert.Equal(humansIndex, manager.selectedPlayerCount);
        Assert.Equal(bots, manager.selectedBotCount);
        Assert.Equal(MenuScene.MaxBots, manager.botSelectionSlider!.MaxValue); // the slider's own range is unchanged
        Assert.Equal(humansIndex, manager.botDenialSlider!.Value);

        var track = Rect(host.Scene.Find("HumanSeats")!);
        float end = ReachableEnd(host, humansIndex);
        var denied = Fill(host, "HumanSeats");
        Assert.Equal(humansIndex > 0, Drawn(denied));
        if (humansIndex > 0)
        {
            var r = Rect(denied);
            Assert.True(Math.Abs(r.X - end) < Tolerance, $"the dimmed part starts at the reachable end {end}, not {r.X}");
            Assert.True(Math.Abs(r.Right - track.Right) < Tolerance, $"the dimmed part runs to the track's end {track.Right}, not {r.Right}");
        }

        var chosen = Fill(host, "BotSlider");
        Assert.Equal(bots > 0, Drawn(chosen));
        if (bots > 0) Assert.True(Math.Abs(Rect(chosen).Right - (track.X + track.W * bots / MenuScene.MaxBots)) < Tolerance);
        var handle = Rect(host.Scene.Find("BotSlider")!.FindDescendant("Handle")!);
        Assert.True(handle.X + handle.W * 0.5f <= end + Tolerance, "the handle stays on the reachable part");
    }

    public static TheoryData<int, int> Rosters => new()
    {
        // humans index, bots
        { 0, 0 }, // one human, no bots: no fill and no dimmed part anywhere
        { 0, 5 },
        { 1, 0 }, // the old stub next to "No bots"
        { 2, 3 }, // bots at their reachable maximum: the handle meets the dimmed part
        { 3, 1 },
        { 5, 0 }, // six humans: the whole track is out of the bots' reach
    };

    [Theory]
    [MemberData(nameof(Rosters))]
    public void The_drawn_track_ends_at_the_bots_reachable_maximum(int humansIndex, int bots)
    {
        var host = Menu(humansIndex, bots);
        AssertPicture(host, humansIndex, bots);
        Assert.Empty(host.Log.Errors);
        GameStatics.Reset();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_picture_holds_at_other_window_sizes(int width, int height)
    {
        var host = Menu(2, 3, width, height);
        AssertPicture(host, 2, 3);
        GameStatics.Reset();
    }

    [Fact]
    public void Changing_the_humans_moves_the_reachable_end_at_once_without_waiting_for_a_frame()
    {
        var host = Menu(1, 4); // five seats, bots at their maximum
        var manager = host.Scene.FindFirst<PlayerCountManager>()!;

        manager.IncreasePlayers(); // the bots drop to 3, as the slider's rule says
        AssertPicture(host, 2, 3);
        manager.LowerPlayers();
        manager.LowerPlayers();
        AssertPicture(host, 0, 3);

        manager.botSelectionSlider!.Value = 0;
        AssertPicture(host, 0, 0);
        GameStatics.Reset();
    }
}
