using System.Text;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The controls overlay's lines: one per human seat, "Seat 2: WASD".</summary>
public static class SeatControlsText
{
    /// <param name="keys">The keys of keyboard seat 1 and 2 when the player changed them ("IJKL"), else null for "WASD" and "arrows".</param>
    public static string Describe(SeatDevice device, IReadOnlyList<string?>? keys = null) => device.Kind switch
    {
        SeatDeviceKind.Gamepad => "gamepad " + NumberFormat.General(device.GamepadNumber),
        SeatDeviceKind.WasdKeys => keys is { Count: > 0 } && keys[0] is { } k1 ? k1 : "WASD",
        SeatDeviceKind.ArrowKeys => keys is { Count: > 1 } && keys[1] is { } k2 ? k2 : "arrows",
        SeatDeviceKind.ArrowKeysInMatch => keys is { Count: > 1 } && keys[1] is { } k3 ? k3 + " in the match" : "arrows in the match",
        _ => "joystick (mouse/touch)",
    };

    /// <summary>A keyboard seat's changed keys in the order of "WASD" (up, left, down, right) as the layout names them; null when they are the defaults.</summary>
    public static string? ChangedKeys(Game game, int keyboardSeat)
    {
        if (KeyBindings.SeatIsDefault(game, keyboardSeat)) return null;
        var keys = KeyBindings.Seat(game, keyboardSeat); // left, right, down, up
        string[] names = [game.Input.NameOf(keys[3]), game.Input.NameOf(keys[0]), game.Input.NameOf(keys[2]), game.Input.NameOf(keys[1])];
        return names.All(n => n.Length == 1) ? string.Concat(names) : string.Join(" ", names);
    }

    /// <summary>One line per seat; a run of seats on their on-screen joysticks shares one line ("Seats 2–6: …").</summary>
    public static string Build(int humans, ISeatDevices devices, IReadOnlyList<string?>? keys = null)
    {
        var text = new StringBuilder();
        for (int seat = 1; seat <= humans; seat++)
        {
            var device = devices.For(seat);
            int last = seat;
            if (device.Kind == SeatDeviceKind.Joystick)
                while (last < humans && devices.For(last + 1).Kind == SeatDeviceKind.Joystick) last++;
            if (text.Length > 0) text.Append('\n');
            if (last == seat) text.Append("Seat ").Append(NumberFormat.General(seat));
            else text.Append("Seats ").Append(NumberFormat.General(seat)).Append('–').Append(NumberFormat.General(last));
            text.Append(": ").Append(Describe(device, keys));
            seat = last;
        }
        return text.ToString();
    }

    public static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return lines;
    }

    /// <summary>A number that changes whenever the text would: each seat's device kind and pad number.</summary>
    public static long Signature(int humans, ISeatDevices devices)
    {
        long key = humans;
        for (int seat = 1; seat <= humans; seat++)
        {
            var d = devices.For(seat);
            key = key * 31 + (int)d.Kind * 64 + Math.Clamp(d.GamepadNumber, 0, 63);
        }
        return key;
    }
}
