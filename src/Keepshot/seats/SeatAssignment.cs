namespace Keepshot;

/// <summary>
/// The one rule for which device steers which seat: the first connected gamepad steers seat 1, the next
/// seat 2, and so on; WASD steers the first seat no gamepad has, the arrow keys the next one (unless they
/// move the keyboard focus instead, as in the menu). Every other seat is steered by its on-screen joystick.
/// </summary>
public readonly record struct SeatAssignment(int Gamepads, bool ArrowKeysSteer)
{
    /// <summary>The seat the gamepad at this connection index steers.</summary>
    public static int GamepadSeat(int padIndex) => padIndex + 1;

    public int WasdSeat => Gamepads + 1;

    /// <summary>The arrow keys' seat; 0 where they steer none.</summary>
    public int ArrowSeat => ArrowKeysSteer ? Gamepads + 2 : 0;

    /// <summary>The device of a seat (from 1); the keys count only where the host has a keyboard.</summary>
    public SeatDevice For(int seat, bool hasKeyboard)
    {
        if (seat >= 1 && seat <= Gamepads) return new SeatDevice(SeatDeviceKind.Gamepad, seat);
        if (hasKeyboard && seat == WasdSeat) return new SeatDevice(SeatDeviceKind.WasdKeys);
        if (hasKeyboard && seat == ArrowSeat) return new SeatDevice(SeatDeviceKind.ArrowKeys);
        return SeatDevice.Joystick;
    }
}
