using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The seats' devices as the scene's seat steering assigns them this frame (<see cref="SeatAssignment"/>);
/// keys only when the host has a keyboard (a window; a headless run has none). Without a seat steering in
/// the scene only the gamepads steer seats.
/// </summary>
public sealed class SteeringSeatDevices(InputSystem input, SeatDeviceSteering? steering) : ISeatDevices
{
    public SeatDevice For(int seat)
    {
        // Gamepads plugged in since the steering's last step count already, as the steering will next frame.
        var assignment = new SeatAssignment(input.Gamepads.Count, steering?.arrowKeysSteer ?? false);
        bool keys = steering != null && input.HasKeyboard;
        var device = assignment.For(seat, keys);
        // Where the arrows move the focus, say which seat they will steer in the match.
        if (device.Kind == SeatDeviceKind.Joystick && keys && !steering!.arrowKeysSteer
            && (assignment with { ArrowKeysSteer = true }).For(seat, keys).Kind == SeatDeviceKind.ArrowKeys)
            return new SeatDevice(SeatDeviceKind.ArrowKeysInMatch);
        return device;
    }
}
