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
        return assignment.For(seat, hasKeyboard: steering != null && input.HasKeyboard);
    }
}
