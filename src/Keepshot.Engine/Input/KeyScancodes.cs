namespace Keepshot.Engine;

/// <summary>
/// The game's keys as scancodes: the USB HID usage numbers of the physical keys (what SDL calls scancodes), so a
/// stored key means the same place on the keyboard on every layout and system.
/// </summary>
public static class KeyScancodes
{
    private static readonly Dictionary<Key, int> ToCode = Build();
    private static readonly Dictionary<int, Key> FromCode = ToCode.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>The scancode of a key; 0 for <see cref="Key.None"/>.</summary>
    public static int ToScancode(Key key) => ToCode.GetValueOrDefault(key);

    /// <summary>The key at a scancode; <see cref="Key.None"/> for one the game does not know (or any stored nonsense).</summary>
    public static Key FromScancode(int scancode) => FromCode.GetValueOrDefault(scancode, Key.None);

    private static Dictionary<Key, int> Build()
    {
        var d = new Dictionary<Key, int>();
        for (int i = 0; i < 26; i++) d[Key.A + i] = 4 + i;
        for (int i = 1; i <= 9; i++) d[Key.Digit0 + i] = 29 + i; // the digit row runs 1..9, then 0
        d[Key.Digit0] = 39;
        d[Key.Enter] = 40;
        d[Key.Escape] = 41;
        d[Key.Backspace] = 42;
        d[Key.Tab] = 43;
        d[Key.Space] = 44;
        for (int i = 0; i < 12; i++) d[Key.F1 + i] = 58 + i;
        d[Key.Right] = 79;
        d[Key.Left] = 80;
        d[Key.Down] = 81;
        d[Key.Up] = 82;
        d[Key.LeftControl] = 224;
        d[Key.LeftShift] = 225;
        d[Key.LeftAlt] = 226;
        d[Key.RightControl] = 228;
        d[Key.RightShift] = 229;
        d[Key.RightAlt] = 230;
        return d;
    }
}
