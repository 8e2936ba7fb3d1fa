using System.Numerics;

namespace Keepshot.Engine;

/// <summary>An orthographic camera looking down the z axis at the play field.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Viewport rectangle in normalised screen coordinates (0..1), origin at the bottom-left.</summary>
    public PixelRect Viewport = new(0, 0, 1, 1);

    public Color Background = Color.Black;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public int Depth;

    /// <summary>Maps a screen point (pixels, bottom-left origin; z = distance in front of the camera) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => throw new NotImplementedException();

    /// <summary>Maps a world point to screen pixels (bottom-left origin).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => throw new NotImplementedException();
}
