using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>Names the game's keys as the player's keyboard layout labels them (a stored scancode of Q shows as "A" on AZERTY).</summary>
public static class SdlKeyNames
{
    public static string? Name(Key key)
    {
        int scancode = KeyScancodes.ToScancode(key);
        if (scancode == 0) return null;
        var keycode = SDL3.SDL_GetKeyFromScancode((SDL_Scancode)scancode, SDL_Keymod.SDL_KMOD_NONE, false);
        string? name = SDL3.SDL_GetKeyName(keycode);
        return string.IsNullOrWhiteSpace(name) ? null : name;
    }
}
