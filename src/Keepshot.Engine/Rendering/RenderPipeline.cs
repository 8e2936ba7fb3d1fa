namespace Keepshot.Engine;

/// <summary>Turns the scene's cameras, sprites, texts and interface into one batched draw list.</summary>
public sealed class RenderPipeline
{
    private readonly Game _game;

    internal RenderPipeline(Game game) => _game = game;

    public DrawList DrawList { get; } = new();

    public void Render(IRenderBackend backend)
    {
        DrawList.Begin(_game.Screen.Width, _game.Screen.Height, Color.Black);
        backend.Submit(DrawList);
    }
}
