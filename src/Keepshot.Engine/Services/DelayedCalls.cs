namespace Keepshot.Engine;

/// <summary>
/// Calls a service answers with after a wait in real seconds, made from the service's update between frames, so that
/// answers reach the game on its own thread a moment later, as a real service's would. A failing call is logged and
/// the rest still run.
/// </summary>
public sealed class DelayedCalls(ILog log)
{
    private readonly List<(float Due, Action Call)> _pending = new();
    private float _clock;

    public void After(float seconds, Action call) => _pending.Add((_clock + seconds, call));

    /// <summary>Moves the clock on and makes every call that is due, in the order they were asked for.</summary>
    public void Advance(float realSeconds)
    {
        _clock += Math.Max(0, realSeconds);
        for (int i = 0; i < _pending.Count;)
        {
            if (_pending[i].Due > _clock) { i++; continue; }
            var call = _pending[i].Call;
            _pending.RemoveAt(i);
            CallbackGuard.Run(log, call, static c => c(), "as a game service callback");
        }
    }
}
