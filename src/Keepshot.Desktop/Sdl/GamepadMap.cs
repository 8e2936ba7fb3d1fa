using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>SDL's gamepad buttons and axes to the game's.</summary>
public static class GamepadMap
{
    /// <summary>The game's button, or null for buttons the game does not use.</summary>
    public static GamepadButton? Button(SDL_GamepadButton button) => button switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => GamepadButton.South,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => GamepadButton.East,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => GamepadButton.West,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => GamepadButton.North,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => GamepadButton.Start,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => GamepadButton.Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => GamepadButton.DPadUp,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => GamepadButton.DPadDown,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => GamepadButton.DPadLeft,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => GamepadButton.DPadRight,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => GamepadButton.LeftShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => GamepadButton.RightShoulder,
        _ => null,
    };

    /// <summary>
    /// The game's axis and its value: sticks −1..1 with +y up (SDL's y points down), triggers 0..1.
    /// Null for axes the game does not know.
    /// </summary>
    public static (GamepadAxis Axis, float Value)? Axis(SDL_GamepadAxis axis, short raw)
    {
        float stick = Math.Clamp(raw / 32767f, -1f, 1f);
        float trigger = Math.Clamp(raw / 32767f, 0f, 1f);
        return axis switch
        {
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX => (GamepadAxis.LeftX, stick),
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY => (GamepadAxis.LeftY, -stick),
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX => (GamepadAxis.RightX, stick),
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTY => (GamepadAxis.RightY, -stick),
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER => (GamepadAxis.LeftTrigger, trigger),
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER => (GamepadAxis.RightTrigger, trigger),
            _ => null,
        };
    }
}
