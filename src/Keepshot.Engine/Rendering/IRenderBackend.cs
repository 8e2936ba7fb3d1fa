namespace Keepshot.Engine;

/// <summary>Draws a finished draw list: clear, then each batch in order (uploading textures as needed).</summary>
public interface IRenderBackend
{
    void Submit(DrawList list);
}

/// <summary>Draws nothing: headless runs and tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int Frames { get; private set; }
    public void Submit(DrawList list) => Frames++;
}
