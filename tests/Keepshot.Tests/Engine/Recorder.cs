/*
 * Component that appends "label:event@frame" strings to a list, so a test can compare the order
 * and timing of lifecycle callbacks; two optional delegates let the test act from inside a
 * callback.
 */
using System.Collections;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine;

/// <summary>Logs its lifecycle calls, with the frame number, into a shared list.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Assign one list to several recorders to get their calls interleaved in a single log.
    /// </summary>
    public new List<string> Log = new();
    public string Label = "r";
    public Func<Recorder, IEnumerator>? RoutineOnFirstFrame;
    public Action<Recorder>? OnUpdateAction;

    private long Frame => SceneObject.Game!.Clock.FrameCount;

    protected override void OnCreated() => Log.Add($"{Label}:created@{Frame}");
    protected override void OnEnabled() => Log.Add($"{Label}:enabled@{Frame}");
    protected override void OnDisabled() => Log.Add($"{Label}:disabled@{Frame}");
    protected override void OnDestroyed() => Log.Add($"{Label}:destroyed@{Frame}");

    protected override void OnFirstFrame()
    {
        Log.Add($"{Label}:first@{Frame}");
        // The routine starts after "first" is logged, so that entry precedes anything the routine
        // adds.
        if (RoutineOnFirstFrame != null) StartRoutine(RoutineOnFirstFrame(this));
    }

    protected override void OnUpdate()
    {
        Log.Add($"{Label}:update@{Frame}");
        OnUpdateAction?.Invoke(this);
    }
}
