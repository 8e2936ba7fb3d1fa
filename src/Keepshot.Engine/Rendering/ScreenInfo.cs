namespace Keepshot.Engine;

/// <summary>The size of the window's drawing area in pixels; set by the host every frame.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1600;
    public int Height { get; set; } = 900;
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

    /// <summary>
    /// False while the window is minimised or another window has the keyboard: the player is not looking.
    /// Set by the host from its window's events; a host without a window leaves it true.
    /// </summary>
    public bool HasFocus { get; set; } = true;
}
