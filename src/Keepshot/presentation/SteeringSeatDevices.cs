using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The seats' devices as the scene's seat steering assigns them: gamepads first, then WASD and the arrows,
/// keys only when the host has a keyboard (a window; a headless run has none); every other seat is
/// steered by its on-screen joystick.
/// </summary>
public sealed class SteeringSeatDevices(InputSystem input, SeatDeviceSteering? steering) : ISeatDevices
{
    public SeatDevice For(int seat)
    {
        int pads = input.Gamepads.Count;
        for (int i = 0; i < pads; i++)
            if ((steering?.GamepadSeat(i) ?? i + 1) == seat) return new SeatDevice(SeatDeviceKind.Gamepad, i + 1);
        if (steering != null && input.HasKeyboard)
        {
            if (seat == steering.WasdSeat) return new SeatDevice(SeatDeviceKind.WasdKeys);
            if (seat == steering.ArrowSeat) return new SeatDevice(SeatDeviceKind.ArrowKeys);
        }
        return SeatDevice.Joystick;
    }
}
