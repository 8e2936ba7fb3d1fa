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
    private readonly List<PadEvent> _queuedPad = new();
    private readonly System.Text.StringBuilder _queuedText = new();
    private string _frameText = "";

    /// <summary>Most text taken in one frame: a paste of a novel is not a name.</summary>
    public const int MaxTextPerFrame = 256;

    /// <summary>In <see cref="TypedText"/>: one erase of the last character (Backspace, repeated while held).</summary>
    public const string EraseText = "\b";

    /// <summary>In <see cref="TypedText"/>: Enter pressed in the text field.</summary>
    public const string EnterText = "\n";

    /// <summary>
    /// Text typed this frame (the system's text input: keyboard layout, dead keys and input methods applied),
    /// with <see cref="EraseText"/> and <see cref="EnterText"/> where those keys were pressed. Untrusted: a
    /// field keeps only the characters it allows.
    /// </summary>
    public string TypedText => _frameText;

    /// <summary>Set while a text field wants typing; the host switches the system's text input on for it.</summary>
    public bool WantsText { get; set; }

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

    private readonly List<bool> _queuedFocus = new();

    /// <summary>
    /// The window lost the player's focus (minimised, another window in front) or got it back. Queued like the other
    /// input, so that a recorded match replays its pauses for a lost focus too.
    /// </summary>
    public void QueueFocus(bool hasFocus) => _queuedFocus.Add(hasFocus);

    /// <summary>False while the window is minimised or another window has the keyboard; true without a window.</summary>
    public bool HasFocus { get; private set; } = true;

    private int _queuedCloseRequests;

    /// <summary>
    /// The player asked to close the window while the game wanted to ask first (<see cref="AsksBeforeClosing"/>).
    /// Queued like the other input, so that a recorded match replays its confirmation too.
    /// </summary>
    public void QueueCloseRequest() => _queuedCloseRequests++;

    /// <summary>True for the frame after a close request was queued.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Set by the game while closing the window should ask first; the host reads it, the game's state does not.</summary>
    public bool AsksBeforeClosing { get; set; }

    public void QueueText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        int room = MaxTextPerFrame - _queuedText.Length;
        if (room <= 0) return;
        _queuedText.Append(text.Length <= room ? text : text[..room]);
    }

    public void QueueGamepadAdded(long id, string name) => _queuedPad.Add(new PadEvent(PadEventKind.Added, id, name, 0, false, 0f));

    public void QueueGamepadRemoved(long id) => _queuedPad.Add(new PadEvent(PadEventKind.Removed, id, null, 0, false, 0f));

    public void QueueGamepadButton(long id, GamepadButton button, bool down) => _queuedPad.Add(new PadEvent(PadEventKind.Button, id, null, (int)button, down, 0f));

    public void QueueGamepadAxis(long id, GamepadAxis axis, float value) => _queuedPad.Add(new PadEvent(PadEventKind.Axis, id, null, (int)axis, false, value));

    private enum PadEventKind { Added, Removed, Button, Axis }

    /// <summary>A queued gamepad event; a struct, so the stream of stick motions allocates nothing.</summary>
    private readonly record struct PadEvent(PadEventKind Kind, long Id, string? Name, int Index, bool Down, float Value);

    private void Apply(in PadEvent e)
    {
        var p = FindPad(e.Id);
        switch (e.Kind)
        {
            case PadEventKind.Added:
                if (p != null) return;
                _gamepads.Add(new Gamepad(e.Id, e.Name ?? "Gamepad"));
                GamepadsChanged?.Invoke();
                break;
            case PadEventKind.Removed:
                if (p == null) return;
                _gamepads.Remove(p);
                GamepadsChanged?.Invoke();
                break;
            case PadEventKind.Button:
                if (p == null || e.Index < 0 || e.Index >= (int)GamepadButton.Count) return;
                if (e.Down && !p.Buttons[e.Index]) p.Pressed[e.Index] = true;
                p.Buttons[e.Index] = e.Down;
                break;
            default:
                if (p == null || e.Index < 0 || e.Index >= (int)GamepadAxis.Count) return;
                p.Axes[e.Index] = float.IsFinite(e.Value) ? Math.Clamp(e.Value, -1f, 1f) : 0f;
                break;
        }
    }

    private Gamepad? FindPad(long id)
    {
        foreach (var p in _gamepads) if (p.Id == id) return p;
        return null;
    }

    // ---- replays ----

    /// <summary>Appends the events waiting for the next frame, in the order that frame takes them in (pointers, keys, pads).</summary>
    public void CopyQueued(List<InputRecord> into)
    {
        foreach (var p in _queuedPointers)
            into.Add(new InputRecord(InputRecordKind.Pointer, p.PointerId, (int)p.Phase, false, p.Position.X, p.Position.Y, p.Kind));
        foreach (var (key, down) in _queuedKeys) into.Add(new InputRecord(InputRecordKind.Key, 0, (int)key, down, 0, 0));
        foreach (var e in _queuedPad)
            into.Add(e.Kind switch
            {
                PadEventKind.Added => new InputRecord(InputRecordKind.PadAdded, e.Id, 0, false, 0, 0, Name: e.Name),
                PadEventKind.Removed => new InputRecord(InputRecordKind.PadRemoved, e.Id, 0, false, 0, 0),
                PadEventKind.Button => new InputRecord(InputRecordKind.PadButton, e.Id, e.Index, e.Down, 0, 0),
                _ => new InputRecord(InputRecordKind.PadAxis, e.Id, e.Index, false, e.Value, 0),
            });
        foreach (bool focus in _queuedFocus) into.Add(new InputRecord(InputRecordKind.Focus, 0, 0, focus, 0, 0));
        for (int i = 0; i < _queuedCloseRequests; i++) into.Add(new InputRecord(InputRecordKind.CloseRequest, 0, 0, true, 0, 0));
    }

    /// <summary>Moves the waiting events out (into <paramref name="into"/>): a replay's viewer takes the window's input while the game waits.</summary>
    public void TakeQueued(List<InputRecord> into)
    {
        CopyQueued(into);
        _queuedPointers.Clear();
        _queuedKeys.Clear();
        _queuedPad.Clear();
        _queuedFocus.Clear();
        _queuedCloseRequests = 0;
    }

    /// <summary>Queues a recorded event again, as the host queued it first.</summary>
    public void Queue(in InputRecord r)
    {
        switch (r.Kind)
        {
            case InputRecordKind.Pointer: QueuePointer(new PointerEvent(r.Id, (PointerPhase)r.Code, new Vector2(r.X, r.Y), r.Pointer)); break;
            case InputRecordKind.Key: QueueKey((Key)r.Code, r.Down); break;
            case InputRecordKind.PadAdded: QueueGamepadAdded(r.Id, r.Name ?? "Gamepad"); break;
            case InputRecordKind.PadRemoved: QueueGamepadRemoved(r.Id); break;
            case InputRecordKind.PadButton: QueueGamepadButton(r.Id, (GamepadButton)r.Code, r.Down); break;
            case InputRecordKind.Focus: QueueFocus(r.Down); break;
            case InputRecordKind.CloseRequest: QueueCloseRequest(); break;
            default: QueueGamepadAxis(r.Id, (GamepadAxis)r.Code, r.X); break;
        }
    }

    /// <summary>Held keys (in key order) and connected pads with their sticks and buttons: what a frame starts from.</summary>
    public InputState CaptureState()
    {
        var keys = _held.Order().ToArray();
        var pads = _gamepads.Select(p => new PadState(p.Id, p.Name, (float[])p.Axes.Clone(), (bool[])p.Buttons.Clone())).ToArray();
        return new InputState(HasKeyboard, keys, pads);
    }

    /// <summary>Puts back a state from <see cref="CaptureState"/>; events still queued are dropped.</summary>
    public void RestoreState(InputState state)
    {
        _queuedPointers.Clear();
        _queuedKeys.Clear();
        _queuedPad.Clear();
        _framePointers.Clear();
        _held.Clear();
        _pressed.Clear();
        _released.Clear();
        foreach (var k in state.HeldKeys) _held.Add(k);
        _gamepads.Clear();
        foreach (var p in state.Pads)
        {
            var pad = new Gamepad(p.Id, p.Name);
            for (int i = 0; i < pad.Axes.Length && i < p.Axes.Length; i++) pad.Axes[i] = float.IsFinite(p.Axes[i]) ? Math.Clamp(p.Axes[i], -1f, 1f) : 0f;
            for (int i = 0; i < pad.Buttons.Length && i < p.Buttons.Length; i++) pad.Buttons[i] = p.Buttons[i];
            _gamepads.Add(pad);
        }
        HasKeyboard = state.HasKeyboard;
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
        _frameText = _queuedText.Length == 0 ? "" : _queuedText.ToString();
        _queuedText.Clear();
        foreach (var p in _gamepads) Array.Clear(p.Pressed);
        for (int i = 0; i < _queuedPad.Count; i++) Apply(_queuedPad[i]);
        _queuedPad.Clear();
        if (_queuedFocus.Count > 0) HasFocus = _queuedFocus[^1];
        _queuedFocus.Clear();
        CloseRequested = _queuedCloseRequests > 0;
        _queuedCloseRequests = 0;
    }

    // ---- queries ----
    /// <summary>
    /// Names keys as the player's keyboard layout labels them (set by a host that knows the layout); null or a
    /// null answer: the game's own name of the key.
    /// </summary>
    public Func<Key, string?>? KeyNames { get; set; }

    /// <summary>The name of a key to show the player: from the layout where the host knows it.</summary>
    public string NameOf(Key key)
    {
        string? name = null;
        try { name = KeyNames?.Invoke(key); }
        catch (Exception) { /* a host that cannot name a key leaves it to the game's own name */ }
        return string.IsNullOrWhiteSpace(name) ? DefaultName(key) : name;
    }

    private static string DefaultName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    /// <summary>The first key pressed this frame in the order of <see cref="Key"/>; <see cref="Key.None"/> when none was.</summary>
    public Key FirstKeyDown()
    {
        if (_pressed.Count == 0) return Key.None;
        var best = Key.None;
        foreach (var k in _pressed)
            if (best == Key.None || k < best) best = k;
        return best;
    }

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
