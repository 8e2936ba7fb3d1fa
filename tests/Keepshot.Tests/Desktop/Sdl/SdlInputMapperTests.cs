/*
 * Feeds hand-made SDL events straight to the input mapper, with no window, and checks the pointers
 * and keys that the game's input reports. Frame handles a batch of events and then steps the
 * headless host once, so everything in one call belongs to the same game frame. The mapper and
 * host live for a whole test, which lets a test follow a key or finger over several frames. The
 * key and gamepad tables are checked directly, without the mapper.
 */
using System.Numerics;
using Keepshot.Desktop;
using Keepshot.Engine;
using SDL;
using static SDL.SDL_EventType;

namespace Keepshot.Tests.Desktop.Sdl;

[Collection(GameCollection.Name)]
public class SdlInputMapperTests
{
    private readonly HeadlessHost _host = new();
    private readonly SdlInputMapper _mapper;

    public SdlInputMapperTests()
    {
        _mapper = new SdlInputMapper(_host.Input, _host.Log);
        // A high-density window: 800×450 window units, 1600×900 pixels.
        _mapper.SetSizes(800, 450, 1600, 900);
    }

    /// <summary>
    /// Handles the events in order, then steps the host so that they become the current frame's
    /// input. Calling it again moves on a frame, which ends the "just pressed" state of a key.
    /// </summary>
    private IReadOnlyList<PointerEvent> Frame(params SDL_Event[] events)
    {
        foreach (var e in events) _mapper.Handle(e);
        _host.Step();
        return _host.Input.PointerEvents;
    }

    [Fact]
    public void The_mouse_is_one_pointer_in_pixels_from_the_bottom_left_and_hovers()
    {
        // Window units double to pixels and the height is turned over: (100, 50) becomes (200,
        // 100) from the top, so (200, 800) from the bottom of 900.
        var events = Frame(
            SdlEvents.MouseMotion(100, 50),
            SdlEvents.MouseButton(true, 100, 50),
            SdlEvents.MouseMotion(400, 225),
            SdlEvents.MouseButton(false, 400, 225));

        Assert.Equal(
        [
            new PointerEvent(-1, PointerPhase.Move, new Vector2(200, 800), PointerKind.Mouse),
            new PointerEvent(-1, PointerPhase.Down, new Vector2(200, 800), PointerKind.Mouse),
            new PointerEvent(-1, PointerPhase.Move, new Vector2(800, 450), PointerKind.Mouse),
            new PointerEvent(-1, PointerPhase.Up, new Vector2(800, 450), PointerKind.Mouse),
        ], events);
    }

    [Fact]
    public void Other_mouse_buttons_and_mouse_events_made_from_touches_are_ignored()
    {
        // Button 3 is SDL's right button. The other two events carry the mouse id SDL gives to
        // mouse events it makes from touches; counting them would report one touch twice.
        var events = Frame(
            SdlEvents.MouseButton(true, 10, 10, button: 3),
            SdlEvents.MouseMotion(10, 10, which: SDL3.SDL_TOUCH_MOUSEID),
            SdlEvents.MouseButton(true, 10, 10, which: SDL3.SDL_TOUCH_MOUSEID));
        Assert.Empty(events);
    }

    [Fact]
    public void Every_finger_is_its_own_pointer_until_it_lifts()
    {
        // Finger positions are fractions of the window, not window units: (0.25, 0.25) gives x =
        // 0.25 × 1600 = 400 and y = 0.75 × 900 = 675. A finger at the very top, y = 0, lands on
        // 900.
        var down = Frame(
            SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 11, 0.25f, 0.25f),
            SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 12, 0.75f, 0.5f),
            SdlEvents.Finger(SDL_EVENT_FINGER_MOTION, 11, 0.5f, 0f)).ToArray();
        long a = down[0].PointerId, b = down[1].PointerId;
        Assert.NotEqual(a, b);
        Assert.All(down, e => Assert.True(e.PointerId > 0 && e.Kind == PointerKind.Touch));
        Assert.Equal([(a, PointerPhase.Down, new Vector2(400, 675)), (b, PointerPhase.Down, new Vector2(1200, 450)), (a, PointerPhase.Move, new Vector2(800, 900))],
            down.Select(e => (e.PointerId, e.Phase, e.Position)));

        // Finger 11 lifts and touches again within one frame, so its old pointer id must be given
        // up as the lift is handled, not when the frame ends. A cancelled finger ends with its own
        // phase instead of Up.
        var up = Frame(
            SdlEvents.Finger(SDL_EVENT_FINGER_UP, 11, 0.5f, 0f),
            SdlEvents.Finger(SDL_EVENT_FINGER_CANCELED, 12, 0.75f, 0.5f),
            SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 11, 0.1f, 0.1f)).ToArray();
        Assert.Equal([(a, PointerPhase.Up), (b, PointerPhase.Cancel)], up.Take(2).Select(e => (e.PointerId, e.Phase)));
        // The same finger touching again is a new pointer.
        Assert.NotEqual(a, up[2].PointerId);
        // The new id must not be the one finger 12 has just given up either.
        Assert.NotEqual(b, up[2].PointerId);
    }

    [Fact]
    public void The_same_finger_number_on_two_touch_devices_is_two_pointers()
    {
        // Both fingers have number 0 and differ only in the touch device, so the mapper has to
        // tell fingers apart by device and number together.
        var events = Frame(
            SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 0, 0.1f, 0.1f, touch: 1),
            SdlEvents.Finger(SDL_EVENT_FINGER_DOWN, 0, 0.9f, 0.9f, touch: 2));
        Assert.NotEqual(events[0].PointerId, events[1].PointerId);
    }

    [Fact]
    public void Keys_arrive_by_position_and_repeats_add_nothing()
    {
        Frame(SdlEvents.Key(SDL_Scancode.SDL_SCANCODE_W, true), SdlEvents.Key(SDL_Scancode.SDL_SCANCODE_0, true));
        Assert.True(_host.Input.GetKeyDown(Key.W));
        Assert.True(_host.Input.GetKeyDown(Key.Digit0));

        // A repeat leaves the key held but must not count as a new press, or holding it would
        // trigger press actions over and over.
        Frame(SdlEvents.Key(SDL_Scancode.SDL_SCANCODE_W, true, repeat: true));
        Assert.True(_host.Input.GetKey(Key.W));
        Assert.False(_host.Input.GetKeyDown(Key.W));

        Frame(SdlEvents.Key(SDL_Scancode.SDL_SCANCODE_W, false));
        Assert.True(_host.Input.GetKeyUp(Key.W));
        Assert.False(_host.Input.GetKey(Key.W));
    }

    /// <summary>
    /// Both Enter keys share one game key, while codes the game has no key for, such as F13 and
    /// keypad 1, give Key.None.
    /// </summary>
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_A, Key.A)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Z, Key.Z)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_1, Key.Digit1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_9, Key.Digit9)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_0, Key.Digit0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F1, Key.F1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F12, Key.F12)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_UP, Key.Up)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LEFT, Key.Left)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, Key.Enter)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, Key.Enter)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_ESCAPE, Key.Escape)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_BACKSPACE, Key.Backspace)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_TAB, Key.Tab)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_SPACE, Key.Space)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RSHIFT, Key.RightShift)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LALT, Key.LeftAlt)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RCTRL, Key.RightControl)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F13, Key.None)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_1, Key.None)]
    public void Scancodes_map_to_the_games_keys(SDL_Scancode code, Key key) => Assert.Equal(key, KeyMap.FromScancode(code));

    [Fact]
    public void Every_key_the_game_knows_is_reachable_from_one_scancode()
    {
        var reached = new HashSet<Key>();
        // Walks the codes from 0 to 511, which spans SDL's scancode range. Key.None is among the
        // values looked for below and is reached through codes without a key.
        for (int code = 0; code < 512; code++) reached.Add(KeyMap.FromScancode((SDL_Scancode)code));
        foreach (var key in Enum.GetValues<Key>()) Assert.Contains(key, reached);
    }

    /// <summary>
    /// The Y axes change sign: raw -32768 on the left stick gives +1, and 16384 on the right gives
    /// about -0.5. Triggers rest at 0 rather than at the middle of a range.
    /// </summary>
    [Theory]
    [InlineData(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, 32767, GamepadAxis.LeftX, 1f)]
    [InlineData(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, -32768, GamepadAxis.LeftX, -1f)]
    [InlineData(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, -32768, GamepadAxis.LeftY, 1f)]
    [InlineData(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTY, 16384, GamepadAxis.RightY, -0.5f)]
    [InlineData(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER, 32767, GamepadAxis.LeftTrigger, 1f)]
    [InlineData(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER, 0, GamepadAxis.RightTrigger, 0f)]
    public void Stick_y_points_up_and_triggers_run_from_zero(SDL_GamepadAxis axis, short raw, GamepadAxis expected, float value)
    {
        var mapped = GamepadMap.Axis(axis, raw);
        Assert.NotNull(mapped);
        Assert.Equal(expected, mapped.Value.Axis);
        // Compared to three decimals, since the raw range is uneven: 16384 / 32767 is slightly
        // more than a half.
        Assert.Equal(value, mapped.Value.Value, 3);
    }
}
