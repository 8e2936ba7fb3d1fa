namespace Keepshot.Engine;

/// <summary>
/// Watches the frame from the outside, at four fixed points of <see cref="Game.Frame"/> and of a scene switch. The
/// match recorder is one: it writes down each frame's inputs as they enter and the state they lead to.
/// </summary>
public interface IFrameObserver
{
    /// <summary>A frame begins: nothing of it has run, its input events still wait in the queues.</summary>
    void FrameStarting(Game game, float unscaledDelta);

    /// <summary>The frame is over, a scene switch at its end included.</summary>
    void FrameEnded(Game game);

    /// <summary>The running scene is about to be destroyed by a switch to another (or the same) scene.</summary>
    void SceneEnding(Game game);

    /// <summary>The old scene is gone and the new one, <see cref="Scene.Name"/>, is about to be built.</summary>
    void SceneStarting(Game game, string name);
}
