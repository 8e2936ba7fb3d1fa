using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Lets gamepads and the keyboard steer seats as their joysticks would, by <see cref="SeatAssignment"/>;
/// assignments follow gamepads being plugged in and out. Where the arrows move the keyboard focus instead
/// (the menu), <see cref="arrowKeysSteer"/> is off and they steer no seat. A stick aims at once, at any
/// angle; held keys turn the cannon toward their direction at a steady speed, so letting go mid-turn
/// leaves it at any angle in between.
/// </summary>
public sealed class SeatDeviceSteering : Component
{
    /// <summary>Stick deflection below which a gamepad leaves its seat alone.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>How fast held keys turn a cannon toward their direction, in degrees per scaled second.</summary>
    public const float KeyTurnDegreesPerSecond = 240f;

    /// <summary>The arrow keys steer a seat; off where they move the keyboard focus.</summary>
    public bool arrowKeysSteer = true;

    private readonly List<PlayerControl> _controls = new();
    private bool _controlsFound;
    [NotCloned] private Key[] _seat1 = [Key.A, Key.D, Key.S, Key.W];
    [NotCloned] private Key[] _seat2 = [Key.Left, Key.Right, Key.Down, Key.Up];

    protected override void OnFirstFrame() => ReloadKeys();

    /// <summary>Reads the keyboard seats' keys from the settings again (after the controls page changed them).</summary>
    public void ReloadKeys()
    {
        _seat1 = KeyBindings.Seat(Game, 1);
        _seat2 = KeyBindings.Seat(Game, 2);
    }

    /// <summary>Who steers which seat this frame, for the controls overlay.</summary>
    public SeatAssignment Assignment { get; private set; }

    protected override void OnUpdate()
    {
        var input = Game.Input;
        _controlsFound = false;
        for (int i = 0; i < input.Gamepads.Count; i++)
        {
            var pad = input.Gamepads[i];
            var stick = new Vector2(pad.GetAxis(GamepadAxis.LeftX), pad.GetAxis(GamepadAxis.LeftY));
            if (stick.Length() >= StickDeadZone) Steer(SeatAssignment.GamepadSeat(i), stick);
        }
        var seats = Assignment = new SeatAssignment(input.Gamepads.Count, arrowKeysSteer);
        // Keys typed into a text field (a name) steer nothing.
        var wasd = input.WantsText ? Vector2.Zero : Keys(input, _seat1[0], _seat1[1], _seat1[2], _seat1[3]);
        if (wasd != Vector2.Zero) TurnToward(seats.WasdSeat, wasd);
        var arrows = seats.ArrowSeat > 0 && !input.WantsText ? Keys(input, _seat2[0], _seat2[1], _seat2[2], _seat2[3]) : Vector2.Zero;
        if (arrows != Vector2.Zero) TurnToward(seats.ArrowSeat, arrows);
        _controls.Clear();
    }

    private static Vector2 Keys(InputSystem input, Key left, Key right, Key down, Key up)
    {
        var v = new Vector2((input.GetKey(right) ? 1 : 0) - (input.GetKey(left) ? 1 : 0),
            (input.GetKey(up) ? 1 : 0) - (input.GetKey(down) ? 1 : 0));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>Turns the seat's heading toward the keys' direction by at most one frame's worth of turning.</summary>
    private void TurnToward(int seat, Vector2 direction)
    {
        FindControls();
        float target = MathF.Atan2(direction.Y, direction.X) * MathUtil.Rad2Deg;
        float heading = Heading(seat) ?? target;
        float left = MathUtil.DeltaAngle(heading, target);
        float step = Math.Max(DeltaTime, 0f) * KeyTurnDegreesPerSecond;
        float next = MathF.Abs(left) <= step ? target : heading + MathF.CopySign(step, left);
        float radians = next * MathUtil.Deg2Rad;
        Steer(seat, new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
    }

    /// <summary>Where the seat points now: its stick's last direction, or its cannon's facing before any was set.</summary>
    private float? Heading(int seat)
    {
        foreach (var c in _controls)
        {
            if (c.playerToControlID != seat) continue;
            if (c.hasMoved && c.inputVector.X * c.inputVector.X + c.inputVector.Y * c.inputVector.Y > 1e-8f)
                return MathF.Atan2(c.inputVector.Y, c.inputVector.X) * MathUtil.Rad2Deg;
            if (c.playerToControl.Exists()) return c.playerToControl!.Transform.Rotation;
        }
        return null;
    }

    private void FindControls()
    {
        // The scene is searched only in a frame that steers something: most frames no device is held.
        if (_controlsFound) return;
        _controls.Clear();
        Scene.FindAll(_controls);
        _controlsFound = true;
    }

    private void Steer(int seat, Vector2 direction)
    {
        FindControls();
        foreach (var c in _controls)
            if (c.playerToControlID == seat) c.SetDirection(direction);
    }
}
