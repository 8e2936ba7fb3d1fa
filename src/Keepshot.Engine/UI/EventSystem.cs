namespace Keepshot.Engine;

/// <summary>Routes pointer events to the interface elements under them.</summary>
public sealed class EventSystem
{
    private readonly Game _game;

    internal EventSystem(Game game) => _game = game;

    internal void ProcessInput() { }
}
