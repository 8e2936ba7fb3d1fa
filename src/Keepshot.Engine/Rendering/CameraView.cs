using System.Numerics;
using System.Runtime.Intrinsics;

namespace Keepshot.Engine;

/// <summary>
/// A camera's mapping between world and screen for one screen size, worked out once so the renderer
/// can map thousands of points without recomputing it. All camera maths lives here.
/// </summary>
internal readonly struct CameraView
{
    public readonly float CenterX, CenterY, CameraZ;
    public readonly float Cos, Sin;
    public readonly float HalfWidth, HalfHeight;

    /// <summary>Viewport in screen pixels (origin bottom-left).</summary>
    public readonly PixelRect Viewport;
    public readonly float ScreenHeight;

    // The world box around what the view shows, worked out once: thousands of items are tested against it a frame.
    private readonly Vector2 _worldMin, _worldMax;

    public CameraView(Vector3 position, float rotationDegrees, float orthographicSize, PixelRect normalizedViewport, int screenWidth, int screenHeight)
    {
        CenterX = position.X;
        CenterY = position.Y;
        CameraZ = position.Z;
        float r = rotationDegrees * MathUtil.Deg2Rad;
        Cos = MathF.Cos(r);
        Sin = MathF.Sin(r);
        Viewport = PixelViewport(normalizedViewport, screenWidth, screenHeight);
        ScreenHeight = screenHeight;
        HalfHeight = MathF.Max(orthographicSize, 1e-4f);
        HalfWidth = HalfHeight * (Viewport.H > 0 ? Viewport.W / Viewport.H : 1f);
        float ex = MathF.Abs(HalfWidth * Cos) + MathF.Abs(HalfHeight * Sin);
        float ey = MathF.Abs(HalfWidth * Sin) + MathF.Abs(HalfHeight * Cos);
        _worldMin = new Vector2(CenterX - ex, CenterY - ey);
        _worldMax = new Vector2(CenterX + ex, CenterY + ey);
    }

    public bool IsEmpty => Viewport.W <= 0 || Viewport.H <= 0;

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit => Viewport.H / (2f * HalfHeight);

    /// <summary>True when world axes map onto window axes without rotation.</summary>
    public bool IsAxisAligned => MathF.Abs(Sin) < 1e-6f && Cos > 0;

    /// <summary>The normalised viewport clamped to the screen, in screen pixels.</summary>
    public static PixelRect PixelViewport(PixelRect n, int screenWidth, int screenHeight)
    {
        float x0 = Math.Clamp(n.X, 0f, 1f), x1 = Math.Clamp(n.X + n.W, 0f, 1f);
        float y0 = Math.Clamp(n.Y, 0f, 1f), y1 = Math.Clamp(n.Y + n.H, 0f, 1f);
        return new PixelRect(x0 * screenWidth, y0 * screenHeight, MathF.Max(0, x1 - x0) * screenWidth, MathF.Max(0, y1 - y0) * screenHeight);
    }

    public Vector2 WorldToScreen(float x, float y)
    {
        float dx = x - CenterX, dy = y - CenterY;
        // Undo the camera's rotation: view axes are the camera's right and up.
        float lx = dx * Cos + dy * Sin;
        float ly = -dx * Sin + dy * Cos;
        return new Vector2(
            Viewport.X + (lx / HalfWidth * 0.5f + 0.5f) * Viewport.W,
            Viewport.Y + (ly / HalfHeight * 0.5f + 0.5f) * Viewport.H);
    }

    public Vector2 WorldToWindow(float x, float y)
    {
        var s = WorldToScreen(x, y);
        return new Vector2(s.X, ScreenHeight - s.Y);
    }

    public Vector2 WorldToWindow(Vector2 p) => WorldToWindow(p.X, p.Y);

    /// <summary>
    /// Maps four world points at once (x and y by lane), each bit for bit as <see cref="WorldToWindow(float, float)"/>
    /// maps it alone: the same operations in the same order, four lanes wide.
    /// </summary>
    public void WorldToWindow4(Vector128<float> x, Vector128<float> y, out Vector128<float> windowX, out Vector128<float> windowY)
    {
        var dx = x - Vector128.Create(CenterX);
        var dy = y - Vector128.Create(CenterY);
        var cos = Vector128.Create(Cos);
        var sin = Vector128.Create(Sin);
        var lx = dx * cos + dy * sin;
        var ly = -dx * sin + dy * cos;
        var half = Vector128.Create(0.5f);
        windowX = Vector128.Create(Viewport.X) + (lx / Vector128.Create(HalfWidth) * half + half) * Vector128.Create(Viewport.W);
        var sy = Vector128.Create(Viewport.Y) + (ly / Vector128.Create(HalfHeight) * half + half) * Vector128.Create(Viewport.H);
        windowY = Vector128.Create(ScreenHeight) - sy;
    }

    public Vector2 ScreenToWorld(float sx, float sy)
    {
        float lx = ((sx - Viewport.X) / Viewport.W - 0.5f) * 2f * HalfWidth;
        float ly = ((sy - Viewport.Y) / Viewport.H - 0.5f) * 2f * HalfHeight;
        return new Vector2(CenterX + lx * Cos - ly * Sin, CenterY + lx * Sin + ly * Cos);
    }

    /// <summary>The axis-aligned world box around everything this view shows.</summary>
    public void GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        min = _worldMin;
        max = _worldMax;
    }

    public bool Overlaps(Vector2 min, Vector2 max) =>
        min.X <= _worldMax.X && max.X >= _worldMin.X && min.Y <= _worldMax.Y && max.Y >= _worldMin.Y;

    /// <summary>
    /// True when both views map every world point to the same window point, bit for bit, and show the same box:
    /// what was worked out through one holds for the other.
    /// </summary>
    public bool SameMapping(in CameraView o) =>
        Same(CenterX, o.CenterX) && Same(CenterY, o.CenterY) && Same(Cos, o.Cos) && Same(Sin, o.Sin) &&
        Same(HalfWidth, o.HalfWidth) && Same(HalfHeight, o.HalfHeight) && Same(ScreenHeight, o.ScreenHeight) &&
        Same(Viewport.X, o.Viewport.X) && Same(Viewport.Y, o.Viewport.Y) && Same(Viewport.W, o.Viewport.W) && Same(Viewport.H, o.Viewport.H) &&
        Same(_worldMin.X, o._worldMin.X) && Same(_worldMin.Y, o._worldMin.Y) && Same(_worldMax.X, o._worldMax.X) && Same(_worldMax.Y, o._worldMax.Y);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>The viewport as a window rectangle (top-left origin), for clipping.</summary>
    public PixelRect WindowViewport => ScreenSpace.ScreenRectToWindow(Viewport, ScreenHeight);
}
