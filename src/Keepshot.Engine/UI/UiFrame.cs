using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// A laid-out interface rectangle: its pivot and scale in canvas units (reference pixels from the
/// screen's bottom-left corner) and its local rectangle measured from the pivot.
/// </summary>
internal readonly struct UiFrame
{
    public readonly Vector2 Pivot;
    public readonly Vector2 Scale;
    public readonly Vector2 Min;
    public readonly Vector2 Size;

    public UiFrame(Vector2 pivot, Vector2 scale, Vector2 min, Vector2 size)
    {
        Pivot = pivot;
        Scale = scale;
        Min = min;
        Size = size;
    }

    /// <summary>The whole canvas, with its pivot at the given fraction of its size.</summary>
    public static UiFrame Root(Vector2 canvasSize, Vector2 pivot) =>
        new(pivot * canvasSize, Vector2.One, -pivot * canvasSize, canvasSize);

    /// <summary>Lays a rect transform out inside its parent's rectangle; its scale applies about its own pivot.</summary>
    public static UiFrame Child(in UiFrame parent, RectTransform rt, Vector2 localScale)
    {
        var anchorMin = parent.Min + rt.AnchorMin * parent.Size;
        var anchorMax = parent.Min + rt.AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + rt.SizeDelta;
        var pivotInParent = anchorMin + (anchorMax - anchorMin) * rt.Pivot + rt.AnchoredPosition;
        return new UiFrame(parent.Pivot + parent.Scale * pivotInParent, parent.Scale * localScale, -rt.Pivot * size, size);
    }

    /// <summary>Corner of the local rectangle's minimum, in canvas units (may be the maximum when mirrored).</summary>
    public Vector2 CanvasMin => Pivot + Scale * Min;
    public Vector2 CanvasMax => Pivot + Scale * (Min + Size);

    /// <summary>The rectangle in screen pixels (bottom-left origin), with positive width and height.</summary>
    public PixelRect ScreenRect(float canvasScale)
    {
        var a = CanvasMin * canvasScale;
        var b = CanvasMax * canvasScale;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new PixelRect(x0, y0, MathF.Max(a.X, b.X) - x0, MathF.Max(a.Y, b.Y) - y0);
    }

    public bool ContainsScreenPoint(float canvasScale, Vector2 p)
    {
        var r = ScreenRect(canvasScale);
        return r.Contains(p.X, p.Y);
    }
}
