namespace Keepshot.Engine;

public enum GamepadButton { South, East, West, North, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder, Count }

/// <summary>Stick axes run −1..1 with +y pointing up; triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }
