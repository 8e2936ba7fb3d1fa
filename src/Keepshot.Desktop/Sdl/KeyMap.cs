/*
 * Translates a scancode to a game key with no state: contiguous runs go by offset, the rest
 * through a switch. SdlInputMapper calls it for key events, queues no key for Key.None, and checks
 * the result for Backspace and Enter while text is wanted.
 */
using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>SDL's physical key codes to the game's keys (by position, so WASD stays WASD on any layout).</summary>
public static class KeyMap
{
    public static Key FromScancode(SDL_Scancode code)
    {
        int c = (int)code;
        // The offset carries over only while Key declares A to Z consecutively in the same order:
        // C is 2 past A, giving Key.A + 2. Reordering Key would silently remap letters.
        if (code >= SDL_Scancode.SDL_SCANCODE_A && code <= SDL_Scancode.SDL_SCANCODE_Z)
            return Key.A + (c - (int)SDL_Scancode.SDL_SCANCODE_A);
        // SDL orders the digit row 1..9 then 0.
        if (code >= SDL_Scancode.SDL_SCANCODE_1 && code <= SDL_Scancode.SDL_SCANCODE_9)
            return Key.Digit1 + (c - (int)SDL_Scancode.SDL_SCANCODE_1);
        // F1 to F12 need the same consecutive order in Key; F13 and up fall through to Key.None.
        if (code >= SDL_Scancode.SDL_SCANCODE_F1 && code <= SDL_Scancode.SDL_SCANCODE_F12)
            return Key.F1 + (c - (int)SDL_Scancode.SDL_SCANCODE_F1);
        // Both Enter keys share Key.Enter, so releasing either one queues Enter as up, even with
        // the other still held.
        return code switch
        {
            SDL_Scancode.SDL_SCANCODE_0 => Key.Digit0,
            SDL_Scancode.SDL_SCANCODE_LEFT => Key.Left,
            SDL_Scancode.SDL_SCANCODE_RIGHT => Key.Right,
            SDL_Scancode.SDL_SCANCODE_UP => Key.Up,
            SDL_Scancode.SDL_SCANCODE_DOWN => Key.Down,
            SDL_Scancode.SDL_SCANCODE_SPACE => Key.Space,
            SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER => Key.Enter,
            SDL_Scancode.SDL_SCANCODE_ESCAPE => Key.Escape,
            SDL_Scancode.SDL_SCANCODE_TAB => Key.Tab,
            SDL_Scancode.SDL_SCANCODE_BACKSPACE => Key.Backspace,
            SDL_Scancode.SDL_SCANCODE_LSHIFT => Key.LeftShift,
            SDL_Scancode.SDL_SCANCODE_RSHIFT => Key.RightShift,
            SDL_Scancode.SDL_SCANCODE_LALT => Key.LeftAlt,
            SDL_Scancode.SDL_SCANCODE_RALT => Key.RightAlt,
            SDL_Scancode.SDL_SCANCODE_LCTRL => Key.LeftControl,
            SDL_Scancode.SDL_SCANCODE_RCTRL => Key.RightControl,
            _ => Key.None,
        };
    }
}
