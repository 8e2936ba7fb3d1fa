using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// Input state of the game. Hosts (and tests) queue device events at any time; the frame takes
/// them in at its start, so every part of the frame sees the same state.
/// </summary>
public sealed class InputSystem
{
    private readonly List<PointerEvent> _queuedPointers = new();
    private readonly List<PointerEvent> _framePointers = new();
    private readonly List<(Key key, bool down)> _queuedKeys = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<Gamepad> _gamepads = new();
    private readonly List<Action> _queuedPad = new();

    /// <summary>Pointer events of this frame, in arrival order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _framePointers;

    /// <summary>
    /// True when the host has a keyboard the players can steer with (a desktop window); false in headless
    /// runs, where keys come only from tests. Set by the host; the game shows it in its controls overlay.
    /// </summary>
    public bool HasKeyboard { get; set; }

    /// <summary>Connected gamepads in the order they were connected.</summary>
    public IReadOnlyList<Gamepad> Gamepads => _gamepads;

    /// <summary>Raised when a gamepad is connected or removed (during the frame's input phase).</summary>
    public event Action? GamepadsChanged;

    // ---- queued by hosts ----
    public void QueuePointer(PointerEvent e)
    {
        if (!float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y)) return;
        _queuedPointers.Add(e);
    }

    public void QueuePointer(long id, PointerPhase phase, float x, float y, PointerKind kind = PointerKind.Touch) =>
        QueuePointer(new PointerEvent(id, phase, new Vector2(x, y), kind));

    public void QueueKey(Key key, bool down) => _queuedKeys.Add((key, down));

    public void QueueGamepadAdded(long id, string name) => _queuedPad.Add(() =>
    {
        if (FindPad(id) != null) return;
        _gamepads.Add(new Gamepad(id, name));
        GamepadsChanged?.Invoke();
    });

    public void QueueGamepadRemoved(long id) => _queuedPad.Add(() =>
    {
        var p = FindPad(id);
        if (p == null) return;
        _gamepads.Remove(p);
        GamepadsChanged?.Invoke();
    });

    public void QueueGamepadButton(long id, GamepadButton button, bool down) => _queuedPad.Add(() =>
    {
        var p = FindPad(id);
        if (p == null || button < 0 || button >= GamepadButton.Count) return;
        if (down && !p.Buttons[(int)button]) p.Pressed[(int)button] = true;
        p.Buttons[(int)button] = down;
    });

    public void QueueGamepadAxis(long id, GamepadAxis axis, float value) => _queuedPad.Add(() =>
    {
        var p = FindPad(id);
        if (p == null || axis < 0 || axis >= GamepadAxis.Count) return;
        p.Axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    });

    private Gamepad? FindPad(long id)
    {
        foreach (var p in _gamepads) if (p.Id == id) return p;
        return null;
    }

    // ---- frame ----
    internal void BeginFrame()
    {
        _framePointers.Clear();
        _framePointers.AddRange(_queuedPointers);
        _queuedPointers.Clear();
        _pressed.Clear();
        _released.Clear();
        foreach (var (key, down) in _queuedKeys)
        {
            if (down) { if (_held.Add(key)) _pressed.Add(key); }
            else if (_held.Remove(key)) _released.Add(key);
        }
        _queuedKeys.Clear();
        foreach (var p in _gamepads) Array.Clear(p.Pressed);
        foreach (var a in _queuedPad) a();
        _queuedPad.Clear();
    }

    // ---- queries ----
    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>The named axes "Horizontal" and "Vertical": arrows and WASD, and the first gamepad's left stick.</summary>
    public float GetAxis(string name)
    {
        float v = name switch
        {
            "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0),
            "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0),
            _ => 0,
        };
        if (v == 0 && _gamepads.Count > 0)
            v = name switch
            {
                "Horizontal" => _gamepads[0].GetAxis(GamepadAxis.LeftX),
                "Vertical" => _gamepads[0].GetAxis(GamepadAxis.LeftY),
                _ => 0,
            };
        return v;
    }
}
