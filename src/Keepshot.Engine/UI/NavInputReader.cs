namespace Keepshot.Engine;

/// <summary>
/// Reads the navigation keys and buttons: arrows, Tab (with Shift), Enter and Space, Escape; on every
/// gamepad the d-pad, the left stick, A (south) and B (east). Held directions repeat after a delay.
/// </summary>
internal sealed class NavInputReader
{
    /// <summary>Left-stick deflection that starts a step, and the one below which the stick counts as let go.</summary>
    public const float StickEngage = 0.5f, StickRelease = 0.3f;

    private readonly NavRepeat _buttons = new();
    private readonly NavRepeat _stick = new();
    private bool _stickEngaged;

    public NavCommands Read(InputSystem input, float unscaledDelta)
    {
        var c = new NavCommands();
        var pressed = KeyDirection(input, down: true);
        var held = KeyDirection(input, down: false);
        var pads = input.Gamepads;
        NavDirection stick = NavDirection.None;
        float strongest = 0f;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (pressed == NavDirection.None) pressed = PadDirection(pad, down: true);
            if (held == NavDirection.None) held = PadDirection(pad, down: false);
            c.Submit |= pad.GetButtonDown(GamepadButton.South);
            c.BackFromPad |= pad.GetButtonDown(GamepadButton.East);
            float x = pad.GetAxis(GamepadAxis.LeftX), y = pad.GetAxis(GamepadAxis.LeftY);
            float size = MathF.Max(MathF.Abs(x), MathF.Abs(y));
            if (size > strongest)
            {
                strongest = size;
                stick = MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? NavDirection.Right : NavDirection.Left) : (y > 0 ? NavDirection.Up : NavDirection.Down);
            }
        }
        c.Move = _buttons.Tick(held, pressed, unscaledDelta);

        _stickEngaged = strongest >= (_stickEngaged ? StickRelease : StickEngage);
        c.StickMove = _stick.Tick(_stickEngaged ? stick : NavDirection.None, NavDirection.None, unscaledDelta);

        if (input.GetKeyDown(Key.Tab)) c.Tab = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
        // While a text field takes typing, Space is a character, not a press.
        c.Submit |= input.GetKeyDown(Key.Enter) || (!input.WantsText && input.GetKeyDown(Key.Space));
        c.BackFromEscape = input.GetKeyDown(Key.Escape);
        return c;
    }

    private static NavDirection KeyDirection(InputSystem input, bool down)
    {
        if (down ? input.GetKeyDown(Key.Up) : input.GetKey(Key.Up)) return NavDirection.Up;
        if (down ? input.GetKeyDown(Key.Down) : input.GetKey(Key.Down)) return NavDirection.Down;
        if (down ? input.GetKeyDown(Key.Left) : input.GetKey(Key.Left)) return NavDirection.Left;
        if (down ? input.GetKeyDown(Key.Right) : input.GetKey(Key.Right)) return NavDirection.Right;
        return NavDirection.None;
    }

    private static NavDirection PadDirection(Gamepad pad, bool down)
    {
        if (down ? pad.GetButtonDown(GamepadButton.DPadUp) : pad.GetButton(GamepadButton.DPadUp)) return NavDirection.Up;
        if (down ? pad.GetButtonDown(GamepadButton.DPadDown) : pad.GetButton(GamepadButton.DPadDown)) return NavDirection.Down;
        if (down ? pad.GetButtonDown(GamepadButton.DPadLeft) : pad.GetButton(GamepadButton.DPadLeft)) return NavDirection.Left;
        if (down ? pad.GetButtonDown(GamepadButton.DPadRight) : pad.GetButton(GamepadButton.DPadRight)) return NavDirection.Right;
        return NavDirection.None;
    }
}
