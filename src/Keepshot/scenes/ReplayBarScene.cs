/*
 * Builds the control bar for a watched replay: a strip along the bottom with the buttons, progress
 * track and time, plus a caption at the top left. One ReplayBar component on the canvas receives
 * each button press through its click handler. Build also hands that component the pause caption,
 * speed faces, progress image and time label, so a control added here needs both its handler and
 * any field the bar uses to reach it.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The bar shown over a replay being watched, built on a scene of its own that is drawn over the replay.</summary>
public static class ReplayBarScene
{
    public const string Name = "ReplayBar";

    public static ReplayBar Build(Scene scene)
    {
        var art = GameArt.Library;
        var canvas = Ui.Canvas(scene, "ReplayBarCanvas", 100);
        var strip = Ui.Element(canvas, "Strip", Ui.Bottom, new Vector2(0, 20), new Vector2(1500, 96), new Vector2(0.5f, 0));
        Ui.Sliced(strip, art.Panel, new Color(0.06f, 0.08f, 0.16f, 0.9f));
        var bar = canvas.AddComponent<ReplayBar>();

        var pause = Ui.Button(strip, "Pause", "Pause", Ui.Left, new Vector2(20, 0), new Vector2(200, 70), Palette.AccentPrimary);
        // With the pivot on the left edge, the x offset is where the button starts: this one
        // covers 20 to 220 of the strip.
        pause.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        pause.OnClick.Add(bar, b => b.TogglePause());
        bar.pauseCaption = pause.SceneObject.GetComponentInChildren<TextLabel>();

        var faces = new List<InterfaceImage>();
        for (int i = 0; i < ReplayBar.Speeds.Length; i++)
        {
            // The handler runs long after the loop, and all passes share one i, so without this
            // copy each button would pass Speeds.Length.
            int index = i;
            // Buttons are 100 wide at a step of 110. A fourth ends at 240 + 330 + 100 = 670; a
            // fifth would end at 780, over the track that starts at 700.
            var speed = Ui.Button(strip, "Speed" + ReplayBar.Speeds[i], ReplayBar.Speeds[i] + "×", Ui.Left, new Vector2(240 + i * 110, 0), new Vector2(100, 70), Palette.PanelRaised);
            speed.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
            speed.OnClick.Add(bar, b => b.SetSpeed(index));
            faces.Add(speed.SceneObject.GetComponent<InterfaceImage>()!);
        }
        // Same order as ReplayBar.Speeds, so a speed's index also finds its face.
        bar.speedFaces = faces.ToArray();

        var track = Ui.Element(strip, "Track", Ui.Left, new Vector2(700, 12), new Vector2(180, 14), new Vector2(0, 0.5f));
        Ui.Image(track, null, new Color(0.12f, 0.14f, 0.24f, 1f), raycast: false);
        var fill = Ui.Element(track, "Fill", Ui.Left, Vector2.Zero, new Vector2(180, 14), new Vector2(0, 0.5f));
        bar.progress = Ui.Image(fill, null, new Color(0.25f, 0.65f, 1f, 1f), raycast: false);
        // The fill is as large as its track; the horizontal method shows progress without resizing
        // it.
        bar.progress.FillMethod = FillMethod.Horizontal;
        bar.timeLabel = Ui.Text(strip, "Time", "0:00 / 0:00", 28, Palette.TextPrimary, Ui.Left, new Vector2(700, -20), new Vector2(190, 40), TextAlignment.Left);
        var back = Ui.Button(strip, "Back", "−10", Ui.Left, new Vector2(892, 0), new Vector2(80, 70), Palette.PanelRaised);
        back.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        back.OnClick.Add(bar, b => b.SeekBack());
        var on = Ui.Button(strip, "Forward", "+10", Ui.Left, new Vector2(976, 0), new Vector2(80, 70), Palette.PanelRaised);
        on.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        on.OnClick.Add(bar, b => b.SeekForward());

        // Right-hand buttons are placed from the strip's right edge: this one starts at 1500 - 240
        // - 200 = 1060, only 4 past the end of Forward (976 + 80).
        var restart = Ui.Button(strip, "Restart", "Restart", Ui.Right, new Vector2(-240, 0), new Vector2(200, 70), Palette.PanelRaised, art.Icon(IconKind.Restart));
        restart.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        restart.OnClick.Add(bar, b => b.Restart());
        var leave = Ui.Button(strip, "Leave", "Leave", Ui.Right, new Vector2(-20, 0), new Vector2(200, 70), Palette.AccentDanger, art.Icon(IconKind.Exit));
        leave.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        leave.OnClick.Add(bar, b => b.Leave());
        Ui.Text(canvas, "Caption", "REPLAY", 34, Palette.AccentGold, Ui.TopLeft, new Vector2(130, -40), new Vector2(220, 50));
        return bar;
    }
}
