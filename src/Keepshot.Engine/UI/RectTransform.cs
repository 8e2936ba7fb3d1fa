using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// Layout of an interface element inside its parent's rectangle, in reference units. The anchors are
/// fractions of the parent's rectangle; <see cref="SizeDelta"/> is the size beyond the anchors' span;
/// <see cref="AnchoredPosition"/> places the pivot relative to the anchor point that matches the pivot.
/// The object's Transform.LocalScale scales the element and its children about the pivot;
/// Transform.LocalPosition is not used.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The laid-out rectangle in local reference units, measured from the pivot (x, y = bottom-left corner).</summary>
    public PixelRect Rect
    {
        get
        {
            var f = ComputeFrame(out _);
            return new PixelRect(f.Min.X, f.Min.Y, f.Size.X, f.Size.Y);
        }
    }

    /// <summary>The root canvas this element is laid out in (null when there is none).</summary>
    public Canvas? Canvas => FindRootCanvas(SceneObject);

    /// <summary>The element's rectangle on the window in screen pixels, bottom-left origin.</summary>
    public PixelRect GetScreenRect()
    {
        var f = ComputeFrame(out float scale);
        return f.ScreenRect(scale);
    }

    /// <summary>The four corners in screen pixels (bottom-left origin): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var f = ComputeFrame(out float scale);
        var a = f.CanvasMin * scale;
        var b = f.CanvasMax * scale;
        corners[0] = new Vector3(a.X, a.Y, 0);
        corners[1] = new Vector3(a.X, b.Y, 0);
        corners[2] = new Vector3(b.X, b.Y, 0);
        corners[3] = new Vector3(b.X, a.Y, 0);
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void FillParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Lays this element out from its root canvas down; canvasScale is screen pixels per canvas unit.</summary>
    internal UiFrame ComputeFrame(out float canvasScale)
    {
        var root = FindRootObject(SceneObject, out var canvas);
        var canvasSize = Canvas.DefaultReferenceResolution;
        canvasScale = 1f;
        if (canvas != null)
        {
            canvasSize = canvas.Size;
            canvasScale = canvas.ScaleFactor;
        }
        else if (SceneObject.Game?.Screen is { } screen)
        {
            // No canvas above: lay out as if in a default canvas on this screen.
            float w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
            canvasScale = Canvas.ComputeScale(Canvas.DefaultReferenceResolution, w, h);
            canvasSize = new Vector2(w, h) / canvasScale;
        }
        return FrameOf(SceneObject, root, canvasSize);
    }

    private static UiFrame FrameOf(SceneObject obj, SceneObject root, Vector2 canvasSize)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (obj == root) return UiFrame.Root(canvasSize, rt?.Pivot ?? new Vector2(0.5f, 0.5f));
        var parentFrame = FrameOf(obj.Parent!, root, canvasSize);
        return rt == null ? parentFrame : UiFrame.Child(parentFrame, rt, LocalScale2(obj));
    }

    internal static Vector2 LocalScale2(SceneObject obj)
    {
        var s = obj.Transform.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The topmost ancestor-or-self with an enabled canvas, else the topmost ancestor.</summary>
    private static SceneObject FindRootObject(SceneObject obj, out Canvas? canvas)
    {
        canvas = null;
        var top = obj;
        SceneObject? canvasObject = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            top = o;
            var c = o.GetComponent<Canvas>();
            if (c != null && c.Enabled)
            {
                canvas = c;
                canvasObject = o;
            }
        }
        return canvasObject ?? top;
    }

    private static Canvas? FindRootCanvas(SceneObject obj)
    {
        FindRootObject(obj, out var canvas);
        return canvas;
    }
}
