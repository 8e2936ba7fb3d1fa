namespace Keepshot;

/// <summary>The device steering one seat; <see cref="GamepadNumber"/> counts from 1 in connection order.</summary>
public readonly record struct SeatDevice(SeatDeviceKind Kind, int GamepadNumber = 0)
{
    public static readonly SeatDevice Joystick = new(SeatDeviceKind.Joystick);
}
