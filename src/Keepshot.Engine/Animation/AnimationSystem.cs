namespace Keepshot.Engine;

/// <summary>Steps every animation controller once per frame, after the timed routines.</summary>
public sealed class AnimationSystem
{
    private readonly Game _game;

    internal AnimationSystem(Game game) => _game = game;

    internal void Step(float deltaTime) { }
}
