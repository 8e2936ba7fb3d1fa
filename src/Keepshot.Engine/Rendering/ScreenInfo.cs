namespace Keepshot.Engine;

/// <summary>The size of the window's drawing area in pixels; set by the host every frame.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1600;
    public int Height { get; set; } = 900;
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

}
