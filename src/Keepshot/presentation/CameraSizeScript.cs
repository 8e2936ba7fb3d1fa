using Keepshot.Engine;

namespace Keepshot;

/// <summary>Shrinks its camera's viewport once to the largest centred 16:9 rectangle, leaving bars on the short sides.</summary>
public sealed class CameraSizeScript : Component
{
    public const float TargetAspect = 1.7777778f;

    protected override void OnFirstFrame()
    {
        var cam = GetComponent<Camera>()!;
        cam.Viewport = FitViewport(Game.Screen.Width, Game.Screen.Height);
    }

    /// <summary>The normalised viewport for a screen of the given size.</summary>
    public static PixelRect FitViewport(float width, float height)
    {
        if (width <= 0 || height <= 0) return new PixelRect(0, 0, 1, 1);
        float r = width / height / TargetAspect;
        return r < 1f
            ? new PixelRect(0, (1f - r) * 0.5f, 1f, r)
            : new PixelRect((1f - 1f / r) * 0.5f, 0, 1f / r, 1f);
    }
}
