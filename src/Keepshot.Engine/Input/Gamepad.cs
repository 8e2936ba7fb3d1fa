namespace Keepshot.Engine;

/// <summary>The state of one connected gamepad.</summary>
public sealed class Gamepad
{
    internal readonly float[] Axes = new float[(int)GamepadAxis.Count];
    internal readonly bool[] Buttons = new bool[(int)GamepadButton.Count];
    internal readonly bool[] Pressed = new bool[(int)GamepadButton.Count];

    internal Gamepad(long id, string name)
    {
        Id = id;
        Name = name;
    }

    public long Id { get; }
    public string Name { get; }

    /// <summary>Axis value with a small dead zone applied.</summary>
    public float GetAxis(GamepadAxis axis)
    {
        float v = Axes[(int)axis];
        return MathF.Abs(v) < 0.15f ? 0f : v;
    }

    public bool GetButton(GamepadButton b) => Buttons[(int)b];

    /// <summary>True in the frame the button went down.</summary>
    public bool GetButtonDown(GamepadButton b) => Pressed[(int)b];
}
