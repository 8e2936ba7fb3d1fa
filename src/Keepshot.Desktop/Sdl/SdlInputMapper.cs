using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>
/// Turns SDL's device events into the game's input: the mouse as one pointer, every touch finger as its
/// own pointer (positions in pixels, origin bottom-left, y up), keys, and gamepads as they come and go.
/// </summary>
public sealed unsafe class SdlInputMapper : IDisposable
{
    /// <summary>The pointer id of the mouse; touch pointers get positive ids.</summary>
    public const long MousePointerId = -1;

    private readonly InputSystem _input;
    private readonly ILog _log;
    private readonly Dictionary<(ulong Touch, ulong Finger), long> _fingers = new();
    private readonly Dictionary<SDL_JoystickID, nint> _pads = new();
    private long _nextTouchPointer = 1;
    private int _windowWidth = 1, _windowHeight = 1, _pixelWidth = 1, _pixelHeight = 1;

    public SdlInputMapper(InputSystem input, ILog log)
    {
        _input = input;
        _log = log;
    }

    /// <summary>Number of gamepads opened and not yet removed.</summary>
    public int OpenGamepads => _pads.Count;

    /// <summary>The window's size in SDL window units (mouse coordinates) and in pixels (the screen space).</summary>
    public void SetSizes(int windowWidth, int windowHeight, int pixelWidth, int pixelHeight)
    {
        _windowWidth = Math.Max(1, windowWidth);
        _windowHeight = Math.Max(1, windowHeight);
        _pixelWidth = Math.Max(1, pixelWidth);
        _pixelHeight = Math.Max(1, pixelHeight);
    }

    /// <summary>Queues what the event means for the game; events the game has no use for are ignored.</summary>
    public void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (e.motion.which == SDL3.SDL_TOUCH_MOUSEID) return;
                QueueMouse(PointerPhase.Move, e.motion.x, e.motion.y);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which == SDL3.SDL_TOUCH_MOUSEID || e.button.button != SDL3.SDL_BUTTON_LEFT) return;
                QueueMouse(e.button.down ? PointerPhase.Down : PointerPhase.Up, e.button.x, e.button.y);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                HandleFinger(e.tfinger);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                // In a text field, erasing (held: repeated) and Enter arrive with the typed text, each press counted.
                if (e.key.down && _input.WantsText && KeyMap.FromScancode(e.key.scancode) is Key.Backspace or Key.Enter)
                {
                    var edit = KeyMap.FromScancode(e.key.scancode);
                    if (edit == Key.Backspace) _input.QueueText(InputSystem.EraseText);
                    else if (!e.key.repeat) _input.QueueText(InputSystem.EnterText);
                }
                if (e.key.repeat) return;
                var key = KeyMap.FromScancode(e.key.scancode);
                if (key != Key.None) _input.QueueKey(key, e.key.down);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (e.text.text != null) _input.QueueText(SDL3.PtrToStringUTF8(e.text.text));
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                AddGamepad(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                RemoveGamepad(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                if (!_pads.ContainsKey(e.gbutton.which)) return;
                if (GamepadMap.Button((SDL_GamepadButton)e.gbutton.button) is { } button)
                    _input.QueueGamepadButton((long)e.gbutton.which, button, e.gbutton.down);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                if (!_pads.ContainsKey(e.gaxis.which)) return;
                if (GamepadMap.Axis((SDL_GamepadAxis)e.gaxis.axis, e.gaxis.value) is { } axis)
                    _input.QueueGamepadAxis((long)e.gaxis.which, axis.Axis, axis.Value);
                break;
        }
    }

    private void QueueMouse(PointerPhase phase, float x, float y)
    {
        // Mouse coordinates are in window units, which differ from pixels on high-density screens.
        float px = x * _pixelWidth / _windowWidth;
        float py = y * _pixelHeight / _windowHeight;
        _input.QueuePointer(MousePointerId, phase, px, _pixelHeight - py, PointerKind.Mouse);
    }

    private void HandleFinger(in SDL_TouchFingerEvent f)
    {
        var key = ((ulong)f.touchID, (ulong)f.fingerID);
        var type = f.type;
        PointerPhase phase = type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => PointerPhase.Down,
            SDL_EventType.SDL_EVENT_FINGER_MOTION => PointerPhase.Move,
            SDL_EventType.SDL_EVENT_FINGER_UP => PointerPhase.Up,
            _ => PointerPhase.Cancel,
        };
        if (phase == PointerPhase.Down || !_fingers.TryGetValue(key, out long id))
        {
            // A finger that was already down when the window got focus moves without a down event: give it an id too.
            id = _nextTouchPointer++;
            _fingers[key] = id;
        }
        if (phase is PointerPhase.Up or PointerPhase.Cancel) _fingers.Remove(key);
        // Touch positions are fractions of the window.
        _input.QueuePointer(id, phase, f.x * _pixelWidth, (1f - f.y) * _pixelHeight, PointerKind.Touch);
    }

    private void AddGamepad(SDL_JoystickID which)
    {
        if (_pads.ContainsKey(which)) return;
        var pad = SDL3.SDL_OpenGamepad(which);
        if (pad == null)
        {
            _log.Warning($"A gamepad was connected but could not be opened: {SDL3.SDL_GetError()}");
            return;
        }
        _pads[which] = (nint)pad;
        string name = SDL3.SDL_GetGamepadName(pad) ?? "Gamepad";
        _log.Info($"Gamepad connected: {name}.");
        _input.QueueGamepadAdded((long)which, name);
    }

    private void RemoveGamepad(SDL_JoystickID which)
    {
        if (!_pads.Remove(which, out var pad)) return;
        SDL3.SDL_CloseGamepad((SDL_Gamepad*)pad);
        _log.Info("Gamepad disconnected.");
        _input.QueueGamepadRemoved((long)which);
    }

    public void Dispose()
    {
        foreach (var pad in _pads.Values) SDL3.SDL_CloseGamepad((SDL_Gamepad*)pad);
        _pads.Clear();
    }
}
