using System.Text;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The controls overlay's lines: one per human seat, "Seat 2: WASD".</summary>
public static class SeatControlsText
{
    public static string Describe(SeatDevice device) => device.Kind switch
    {
        SeatDeviceKind.Gamepad => "gamepad " + NumberFormat.General(device.GamepadNumber),
        SeatDeviceKind.WasdKeys => "WASD",
        SeatDeviceKind.ArrowKeys => "arrows",
        SeatDeviceKind.ArrowKeysInMatch => "arrows in the match",
        _ => "joystick (mouse/touch)",
    };

    /// <summary>One line per seat; a run of seats on their on-screen joysticks shares one line ("Seats 2–6: …").</summary>
    public static string Build(int humans, ISeatDevices devices)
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
            text.Append(": ").Append(Describe(device));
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
