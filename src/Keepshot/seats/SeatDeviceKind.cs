namespace Keepshot;

/// <summary>
/// What steers a seat. <see cref="ArrowKeysInMatch"/>: its joystick here, where the arrows move the focus
/// (the menu), and the arrow keys once the match starts.
/// </summary>
public enum SeatDeviceKind { Joystick, Gamepad, WasdKeys, ArrowKeys, ArrowKeysInMatch }
