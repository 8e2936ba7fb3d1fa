namespace Keepshot.Engine;

/// <summary>The 2D physics of the running scene.</summary>
public sealed class PhysicsWorld
{
    private readonly Game _game;
    private float _accumulator;

    internal PhysicsWorld(Game game) => _game = game;

    /// <summary>Most fixed steps taken in one frame; time beyond that is dropped so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public int StepCount { get; private set; }

    internal void Simulate(float scaledDelta)
    {
        _accumulator += scaledDelta;
        int steps = 0;
        while (_accumulator >= GameClock.FixedDeltaTime - 1e-6f && steps < MaxStepsPerFrame)
        {
            _accumulator -= GameClock.FixedDeltaTime;
            steps++;
            StepCount++;
        }
        if (steps == MaxStepsPerFrame) _accumulator = 0;
    }

    internal void OnLayerChanged(SceneObject obj) { }
}
