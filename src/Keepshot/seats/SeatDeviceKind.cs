namespace Keepshot;

/// <summary>What steers a seat.</summary>
public enum SeatDeviceKind { Joystick, Gamepad, WasdKeys, ArrowKeys }
