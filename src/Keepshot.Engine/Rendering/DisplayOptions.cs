namespace Keepshot.Engine;

/// <summary>
/// How the game wants to be shown: full screen or a window, vsync, and the frame cap used when vsync is off or
/// unavailable. The game writes these (its settings); a host with a window applies them between frames and
/// writes <see cref="Fullscreen"/> back when the player switches it by a key of the window's own.
/// </summary>
public sealed class DisplayOptions
{
    public const int MinFrameCap = 30;
    public const int MaxFrameCap = 360;
    public const int DefaultFrameCap = 144;

    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;

    private int _frameCap = DefaultFrameCap;

    /// <summary>Frames per second at most without vsync; kept within <see cref="MinFrameCap"/>..<see cref="MaxFrameCap"/>.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => _frameCap = Math.Clamp(value, MinFrameCap, MaxFrameCap);
    }

    /// <summary>Set by the host: true when the display refuses vsync, so the frame cap paces the frames even with vsync asked for.</summary>
    public bool VSyncUnavailable { get; set; }
}
