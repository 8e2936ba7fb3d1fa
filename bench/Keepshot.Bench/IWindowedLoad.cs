using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>A match the windowed line can draw into a real window frame by frame.</summary>
internal interface IWindowedLoad
{
    int EnemyCount { get; }
    int BallCount { get; }

    /// <summary>One frame: the simulation, then drawing into the backend and presenting; returns the milliseconds of the drawing and presenting.</summary>
    double FrameInto(IRenderBackend backend, Action present);
}
