namespace Keepshot.Engine;

/// <summary>The input a frame starts from: whether there is a keyboard, the keys held and the pads connected.</summary>
public sealed record InputState(bool HasKeyboard, Key[] HeldKeys, PadState[] Pads);

/// <summary>One connected gamepad: its id, name, axes and buttons.</summary>
public sealed record PadState(long Id, string Name, float[] Axes, bool[] Buttons);
