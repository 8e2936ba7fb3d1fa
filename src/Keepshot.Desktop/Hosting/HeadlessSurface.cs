using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>No window and no devices: frames are built and handed to a renderer that draws nothing.</summary>
public sealed class HeadlessSurface(int width, int height, ILog log) : IHostSurface
{
    private readonly NullRenderBackend _backend = new();

    public IRenderBackend Backend => _backend;
    public (int Width, int Height) PixelSize { get; } = (width, height);
    public bool PumpEvents(Game game) => true;
    public void Present() { }

    public bool SaveScreenshot(string path)
    {
        log.Warning($"No picture saved to {path}: a headless run draws nothing.");
        return false;
    }

    public void Dispose() { }
}
