using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The keys of the two keyboard seats and the pause key, stored as scancodes (Part of the settings). A stored
/// value that is no key the game knows is replaced by the default with a warning. Changing a key to one another
/// binding holds swaps the two, so no key ever does two things and no binding is left without a key.
/// </summary>
public static class KeyBindings
{
    /// <summary>The directions in the order a seat's keys are kept: left, right, down, up.</summary>
    public static readonly string[] Directions = ["Left", "Right", "Down", "Up"];

    public const int KeyboardSeats = 2;

    private static readonly Key[][] SeatDefaults =
    [
        [Key.A, Key.D, Key.S, Key.W],
        [Key.Left, Key.Right, Key.Down, Key.Up],
    ];

    public const Key DefaultPause = Key.Escape;

    /// <summary>Every binding's stored key with its default: seat 1's four, seat 2's four, then the pause key.</summary>
    public static IReadOnlyList<(string PrefKey, Key Default)> All { get; } = BuildAll();

    private static (string, Key)[] BuildAll()
    {
        var list = new List<(string, Key)>();
        for (int seat = 1; seat <= KeyboardSeats; seat++)
            for (int d = 0; d < Directions.Length; d++) list.Add((PrefKeys.SeatKey(seat, Directions[d]), SeatDefaults[seat - 1][d]));
        list.Add((PrefKeys.PauseKey, DefaultPause));
        return list.ToArray();
    }

    public static Key DefaultOf(string prefKey)
    {
        foreach (var (k, d) in All) if (k == prefKey) return d;
        return Key.None;
    }

    /// <summary>The key of one binding; a stored value the game does not know as a key goes back to the default, with a warning.</summary>
    public static Key Read(Game game, string prefKey)
    {
        var fallback = DefaultOf(prefKey);
        if (!game.Prefs.HasKey(prefKey)) return fallback;
        int stored = game.Prefs.GetInt(prefKey, KeyScancodes.ToScancode(fallback));
        var key = KeyScancodes.FromScancode(stored);
        if (key != Key.None) return key;
        game.Log.Warning($"The stored key '{prefKey}' = {stored} is not a key the game knows; using {fallback}.");
        game.Prefs.SetInt(prefKey, KeyScancodes.ToScancode(fallback));
        return fallback;
    }

    /// <summary>A keyboard seat's keys (1 or 2) in the order of <see cref="Directions"/>.</summary>
    public static Key[] Seat(Game game, int keyboardSeat)
    {
        var keys = new Key[Directions.Length];
        for (int d = 0; d < keys.Length; d++) keys[d] = Read(game, PrefKeys.SeatKey(keyboardSeat, Directions[d]));
        return keys;
    }

    public static Key Pause(Game game) => Read(game, PrefKeys.PauseKey);

    /// <summary>Gives the binding a new key; a binding that held that key takes this one's old key.</summary>
    public static void Set(Game game, string prefKey, Key key)
    {
        if (key == Key.None || DefaultOf(prefKey) == Key.None) return;
        var old = Read(game, prefKey);
        if (old == key) return;
        game.Prefs.Together(() =>
        {
            foreach (var (other, _) in All)
                if (other != prefKey && Read(game, other) == key) game.Prefs.SetInt(other, KeyScancodes.ToScancode(old));
            game.Prefs.SetInt(prefKey, KeyScancodes.ToScancode(key));
        });
        game.Log.Info($"Key '{prefKey}' is now {key}.");
    }

    public static void ResetAll(Game game)
    {
        game.Prefs.Together(() =>
        {
            foreach (var (k, d) in All) game.Prefs.SetInt(k, KeyScancodes.ToScancode(d));
        });
        game.Log.Info("The keys are back to their defaults.");
    }

    /// <summary>True when a seat's keys are its defaults (the controls box then names them "WASD" or "arrows").</summary>
    public static bool SeatIsDefault(Game game, int keyboardSeat) =>
        Seat(game, keyboardSeat).AsSpan().SequenceEqual(SeatDefaults[keyboardSeat - 1]);

    /// <summary>Keys that the game keeps for itself and a binding may not take: Enter and Tab move the focus, F11 switches full screen.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Enter or Key.Tab or Key.F11;
}
