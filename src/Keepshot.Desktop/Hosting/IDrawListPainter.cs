using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>A component that adds its own quads to the frame's draw list (the host's demo scene draws this way).</summary>
public interface IDrawListPainter
{
    void Paint(DrawList list);
}
