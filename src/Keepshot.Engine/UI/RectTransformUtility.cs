using System.Numerics;

namespace Keepshot.Engine;

/// <summary>Conversions between screen points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Converts a screen point (pixels, bottom-left origin) to a point in the rectangle's local space,
    /// in reference units measured from its pivot. The camera is null for overlay canvases (the only kind here).
    /// Returns false when the rectangle is scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var f = rect.ComputeFrame(out float scale);
        var s = f.Scale * scale;
        if (s.X == 0 || s.Y == 0 || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = (screenPoint - f.Pivot * scale) / s;
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>True when the screen point (pixels, bottom-left origin) lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        rect.GetScreenRect().Contains(screenPoint.X, screenPoint.Y);
}
