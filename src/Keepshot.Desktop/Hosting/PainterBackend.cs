using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// Lets the live scene's <see cref="IDrawListPainter"/> components add to each draw list before it is
/// drawn. Only the host's demo scene draws this way, so other scenes pass straight through without a search.
/// </summary>
public sealed class PainterBackend(IRenderBackend inner, Game game) : IRenderBackend
{
    private readonly List<IDrawListPainter> _painters = new();

    public IRenderBackend Inner => inner;

    public void Submit(DrawList list)
    {
        if (game.Scene.Name != DemoScene.Name)
        {
            inner.Submit(list);
            return;
        }
        game.Scene.FindAll(_painters);
        try
        {
            foreach (var p in _painters) p.Paint(list);
        }
        finally { _painters.Clear(); }
        inner.Submit(list);
    }
}
