using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at the play field from its transform's position
/// (rotation about z turns the view). Screen points are pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component, IRenderRegistered
{
    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Viewport rectangle in normalised screen coordinates (0..1), origin at the bottom-left.</summary>
    public PixelRect Viewport = new(0, 0, 1, 1);

    /// <summary>Fills the viewport before the camera draws (a fully transparent colour leaves what is below).</summary>
    public Color Background = Color.Black;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public int Depth;

    [NotCloned] private int _renderSlot = -1;
    [NotCloned] private int _sequence;

    int IRenderRegistered.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    int IRenderRegistered.Sequence { get => _sequence; set => _sequence = value; }

    /// <summary>Viewport width over height in pixels.</summary>
    public float Aspect
    {
        get
        {
            var r = ViewportPixelRect;
            return r.H > 0 ? r.W / r.H : 1f;
        }
    }

    /// <summary>The viewport in screen pixels (origin bottom-left), clamped to the screen.</summary>
    public PixelRect ViewportPixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            return CameraView.PixelViewport(Viewport, w, h);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => View().PixelsPerUnit;

    /// <summary>Maps a screen point (pixels, bottom-left origin; z = distance in front of the camera) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var view = View();
        if (view.IsEmpty) return new Vector3(view.CenterX, view.CenterY, view.CameraZ + screen.Z);
        var w = view.ScreenToWorld(screen.X, screen.Y);
        return new Vector3(w.X, w.Y, view.CameraZ + screen.Z);
    }

    /// <summary>Maps a world point to screen pixels (bottom-left origin).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => View().WorldToScreen(world.X, world.Y);

    /// <summary>The world box this camera shows (the box around it when the camera is rotated).</summary>
    public void GetViewBounds(out Vector2 min, out Vector2 max) => View().GetWorldBounds(out min, out max);

    /// <summary>True when any part of the world box (min, max) is in view.</summary>
    public bool IsVisible(Vector2 min, Vector2 max)
    {
        var view = View();
        return !view.IsEmpty && view.Overlaps(min, max);
    }

    /// <summary>
    /// The largest centred normalised viewport with the given aspect on a screen of the given size,
    /// leaving black bars left and right or above and below.
    /// </summary>
    public static PixelRect LetterboxViewport(float targetAspect, int screenWidth, int screenHeight)
    {
        if (targetAspect <= 0 || screenWidth <= 0 || screenHeight <= 0) return new PixelRect(0, 0, 1, 1);
        float screenAspect = screenWidth / (float)screenHeight;
        if (screenAspect > targetAspect)
        {
            float w = targetAspect / screenAspect;
            return new PixelRect((1 - w) / 2, 0, w, 1);
        }
        float h = screenAspect / targetAspect;
        return new PixelRect(0, (1 - h) / 2, 1, h);
    }

    internal CameraView View()
    {
        var (w, h) = ScreenSize();
        return ViewFor(w, h);
    }

    internal CameraView ViewFor(int screenWidth, int screenHeight) =>
        new(Transform.Position, Transform.Rotation, OrthographicSize, Viewport, screenWidth, screenHeight);

    private (int W, int H) ScreenSize()
    {
        var screen = SceneObject.Game?.Screen ?? DefaultScreen;
        return (screen.Width, screen.Height);
    }

    private static readonly ScreenInfo DefaultScreen = new();

    protected override void OnEnabled() => Game.Renderer.Register(this);
    protected override void OnDisabled() => Game.Renderer.Unregister(this);
}
