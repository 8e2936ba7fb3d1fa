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
        _ => "joystick (mouse/touch)",
    };

    public static string Build(int humans, ISeatDevices devices)
    {
        var text = new StringBuilder();
        for (int seat = 1; seat <= humans; seat++)
        {
            if (seat > 1) text.Append('\n');
            text.Append("Seat ").Append(NumberFormat.General(seat)).Append(": ").Append(Describe(devices.For(seat)));
        }
        return text.ToString();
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
