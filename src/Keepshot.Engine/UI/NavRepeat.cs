namespace Keepshot.Engine;

/// <summary>
/// Turns a held direction into steps: one at once, then after a delay one every interval while it stays
/// held. A fresh press always steps, so quick taps are never lost.
/// </summary>
internal sealed class NavRepeat
{
    public const float FirstDelay = 0.4f;
    public const float Interval = 0.12f;

    private NavDirection _held;
    private float _wait;

    public NavDirection Tick(NavDirection held, NavDirection pressed, float unscaledDelta)
    {
        if (pressed != NavDirection.None)
        {
            _held = pressed;
            _wait = FirstDelay;
            return pressed;
        }
        if (held == NavDirection.None)
        {
            _held = NavDirection.None;
            return NavDirection.None;
        }
        if (held != _held)
        {
            _held = held;
            _wait = FirstDelay;
            return held;
        }
        _wait -= unscaledDelta;
        if (_wait > 0f) return NavDirection.None;
        // A long stall gives one step, not a burst.
        _wait = Math.Max(_wait + Interval, Interval * 0.5f);
        return held;
    }

    public void Reset() => _held = NavDirection.None;
}
