using Keepshot.Engine;

namespace Keepshot.Tests.Scenes;

/// <summary>
/// The real game-over panel at several window sizes: its texts and controls each have a place of their own
/// inside the panel (several features put their buttons on it, so a new one must find room, not overlap).
/// </summary>
[Collection(GameCollection.Name)]
public class GameOverPanelLayoutTests
{
    private static readonly string[] Parts =
    [
        "Title", ObjectNames.EndScoreText, ObjectNames.BestScoreText, ObjectNames.NewHighScoreText,
        "Coins", "CoinsVideo", "UnlockButton", "PlayAgain", "ToMenu", "WatchReplay",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    [InlineData(3840, 2160)]
    public void Every_text_and_control_has_its_own_room_inside_the_panel(int width, int height)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 1, Log = new MemoryLog(), Prefs = new MemoryPreferenceStore() }, width, height);
        GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow("Match1");
        host.Step(2);
        var panel = host.Scene.Find(ObjectNames.GameOverPanel)!;
        panel.GetComponent<InfoPanelAnimationControl>()!.OpenPanel();
        host.Step(120); // the panel has grown to its full size

        var outline = panel.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(outline.W > width * 0.3f, $"the panel is open ({outline})");
        var rects = Parts.Select(name => (name, rect: panel.FindDescendant(name)!.GetComponent<RectTransform>()!.GetScreenRect())).ToArray();
        foreach (var (name, rect) in rects)
        {
            Assert.True(rect.X >= outline.X - 0.5f && rect.Right <= outline.Right + 0.5f && rect.Y >= outline.Y - 0.5f && rect.Bottom <= outline.Bottom + 0.5f,
                $"{name} {rect} leaves the panel {outline}");
        }
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                bool overlap = ra.X < rb.Right - 0.5f && rb.X < ra.Right - 0.5f && ra.Y < rb.Bottom - 0.5f && rb.Y < ra.Bottom - 0.5f;
                Assert.False(overlap, $"{a} {ra} overlaps {b} {rb} at {width}×{height}");
            }
        }
        GameStatics.Reset();
    }
}
