using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>A match the windowed line can draw into a real window frame by frame.</summary>
internal interface IWindowedLoad
{
    int EnemyCount { get; }
    int BallCount { get; }

    /// <summary>One frame's simulation (the crowd kept at its size first).</summary>
    void Simulate();

    /// <summary>That frame's drawing: the draw list built and handed to the backend.</summary>
    void Render(IRenderBackend backend);
}
