using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Builds the box that tells each human seat how it is steered.</summary>
public static class SeatControlsPanel
{
    /// <summary>Adds the overlay to a canvas, placed by its pivot; it grows away from the pivot as seats are added.</summary>
    public static SeatControlsOverlay Build(SceneObject canvas, PlayerCountManager? players, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        var art = GameArt.Library;
        var o = Ui.Element(canvas, "SeatControls", anchor, position, new Vector2(SeatControlsOverlay.Width, SeatControlsOverlay.LineHeight + 2 * SeatControlsOverlay.Padding), pivot);
        Ui.Sliced(o, art.Panel, Palette.Panel.WithAlpha(0.82f), raycast: false);
        var textObj = Ui.Fill(o, "Text");
        var rt = textObj.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(-2 * SeatControlsOverlay.Padding, -2 * SeatControlsOverlay.Padding);
        var label = Ui.Label(textObj, "", SeatControlsOverlay.LineHeight * 0.74f, Palette.TextPrimary, TextAlignment.Left, bold: false);
        var overlay = o.AddComponent<SeatControlsOverlay>();
        overlay.label = label;
        overlay.box = o.GetComponent<RectTransform>();
        overlay.players = players;
        return overlay;
    }
}
