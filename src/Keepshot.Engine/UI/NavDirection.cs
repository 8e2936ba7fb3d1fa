namespace Keepshot.Engine;

/// <summary>A step of keyboard or gamepad navigation between interface controls.</summary>
public enum NavDirection { None, Up, Down, Left, Right }
