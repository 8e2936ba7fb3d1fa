namespace Keepshot.Engine;

/// <summary>
/// Draws every interface canvas on top of the world: canvases by sorting order, each depth first in
/// hierarchy order (an object's image, then its label, then its children), faded by canvas groups;
/// the keyboard and gamepad focus outline goes on top of them all.
/// </summary>
internal static class UiRenderer
{
    public static void Draw(EventSystem ui, GameClock clock, DrawList list)
    {
        var canvases = ui.RefreshSortedCanvases();
        var walker = ui.DrawWalker;
        for (int i = 0; i < canvases.Count; i++)
        {
            walker.Begin(canvases[i]);
            float scale = walker.CanvasScale;
            while (walker.Next(out var node))
            {
                if (!node.IsElement || !(node.Alpha > 0)) continue;
                var obj = node.Object;
                var image = obj.GetComponent<InterfaceImage>();
                if (image != null && image.Enabled)
                    ImageGeometry.Draw(list, image, node.Frame, scale, node.Pivot, node.Alpha);
                var label = obj.GetComponent<TextLabel>();
                if (label != null && label.Enabled)
                {
                    var r = node.Frame.ScreenRect(scale);
                    // Labels take window pixels with a top-left origin; text size follows the vertical scale.
                    var windowRect = new PixelRect(r.X, list.Height - r.Bottom, r.W, r.H);
                    label.DrawInRect(list, windowRect, scale * MathF.Abs(node.Frame.Scale.Y), node.Alpha);
                }
            }
        }
        FocusOutline.Draw(ui.Focus, clock, list);
    }
}
