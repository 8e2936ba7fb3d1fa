namespace Keepshot.Engine;

/// <summary>
/// What the engine carries from one scene into the next and a frame can depend on: the random state, the clock and
/// time scale, the physics world's counters, the input state, the pointers the interface tracks, whether the keyboard
/// focus shows, and the screen size. Taken when a match scene is about to be built, put back before a replay builds it.
/// </summary>
public sealed class EngineStartState
{
    public int Seed { get; init; }
    public int[] Random { get; init; } = [];
    public double Time { get; init; }
    public double UnscaledTime { get; init; }
    public long FrameCount { get; init; }
    public float TimeScale { get; init; } = 1f;
    public float PhysicsAccumulator { get; init; }
    public int NextColliderId { get; init; }
    public int PhysicsSteps { get; init; }
    public int BodyCount { get; init; }
    public int[] ProxyIds { get; init; } = [0];
    public InputState Input { get; init; } = new(false, [], []);
    public int UiFrame { get; init; }
    public PointerState[] Pointers { get; init; } = [];
    public bool FocusShown { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }

    public static EngineStartState Capture(Game game)
    {
        var physics = game.Physics.CaptureCounters();
        var (uiFrame, pointers) = game.UI.CapturePointers();
        return new EngineStartState
        {
            Seed = game.Random.Seed,
            Random = game.Random.CaptureState(),
            Time = game.Clock.Time,
            UnscaledTime = game.Clock.UnscaledTime,
            FrameCount = game.Clock.FrameCount,
            TimeScale = game.Clock.TimeScale,
            PhysicsAccumulator = physics.Accumulator,
            NextColliderId = physics.NextColliderId,
            PhysicsSteps = physics.StepCount,
            BodyCount = physics.BodyCount,
            ProxyIds = physics.ProxyIds,
            Input = game.Input.CaptureState(),
            UiFrame = uiFrame,
            Pointers = pointers,
            FocusShown = game.UI.Focus.IsShown,
            ScreenWidth = game.Screen.Width,
            ScreenHeight = game.Screen.Height,
        };
    }

    /// <summary>Puts the state back; false (and a sentence) when the recorded random state cannot be used.</summary>
    public bool Apply(Game game, out string problem)
    {
        problem = "";
        if (!game.Random.RestoreState(Seed, Random))
        {
            problem = "its random state is malformed";
            return false;
        }
        game.Clock.Restore(Time, UnscaledTime, FrameCount, TimeScale);
        game.Physics.RestoreCounters(new PhysicsCounters(PhysicsAccumulator, NextColliderId, PhysicsSteps, BodyCount, ProxyIds));
        game.Input.RestoreState(Input);
        game.UI.RestorePointers(UiFrame, Pointers);
        if (FocusShown) game.UI.Focus.Show();
        else game.UI.Focus.Hide();
        game.Screen.Width = Math.Clamp(ScreenWidth, 1, 65535);
        game.Screen.Height = Math.Clamp(ScreenHeight, 1, 65535);
        return true;
    }
}
