/*
 * Checks how pointers, gamepads and keys become a cannon's heading. A queued event takes effect in
 * the next step: the pointer's offset from the joystick's centre, divided by half its size and
 * capped to length 1, becomes the input vector, which places the knob and gives the angle. A stick
 * that has been moved sets its cannon's heading in every frame, even with no finger on it, while
 * an untouched one leaves the cannon alone. TwoSeats builds the scene, and Touch and Mouse each
 * queue one event and run one frame.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Cannons;

/// <summary>Joysticks of 400 × 400 reference pixels on a 1920 × 1080 screen (one pixel per unit).</summary>
[Collection(GameCollection.Name)]
public class JoystickTests
{
    /// <summary>
    /// A firing interval far longer than these tests run, so no balls get in the way.
    /// </summary>
    private const float NeverFires = 1000f;

    public JoystickTests() => GameStatics.Reset();

    /// <summary>Joystick 1 covers (100..500, 100..500) and steers cannon 1; joystick 2 covers (1400..1800, 100..500).</summary>
    private static HeadlessHost TwoSeats(out PlayerControl stick1, out PlayerControl stick2,
        out PlayerShootingScript cannon1, out PlayerShootingScript cannon2, int stick2Seat = 2)
    {
        var host = Host();
        PlayerControl s1 = null!, s2 = null!;
        PlayerShootingScript c1 = null!, c2 = null!;
        host.Load(scene =>
        {
            Roster(scene, GameType.TwoPlayer);
            var canvas = Canvas(scene);
            s1 = Joystick(canvas, seat: 1, 100, 100);
            // The seat number is a parameter so that a test can give both sticks seat 1.
            s2 = Joystick(canvas, seat: stick2Seat, 1400, 100);
            var balls = BallTemplate();
            // Both cannons start at 90 degrees, so a cannon that was never steered can be
            // recognised by that heading.
            c1 = Cannon(scene, "Cannon1", new Vector2(-2, 0), 90f, seat: 1, balls, new[] { NeverFires });
            c2 = Cannon(scene, "Cannon2", new Vector2(2, 0), 90f, seat: 2, balls, new[] { NeverFires });
        });
        // One frame has to pass before the sticks know their cannons, which they find by seat
        // number.
        host.Step();
        (stick1, stick2, cannon1, cannon2) = (s1, s2, c1, c2);
        return host;
    }

    /// <summary>
    /// The event is only queued here; the step is what delivers it, so results can be read as soon
    /// as this returns.
    /// </summary>
    private static void Touch(HeadlessHost host, long finger, PointerPhase phase, float x, float y)
    {
        host.Input.QueuePointer(finger, phase, x, y);
        host.Step();
    }

    private static float Rotation(PlayerShootingScript cannon) => cannon.Transform.Rotation;

    /// <summary>
    /// The first stick's centre is (300, 300) and its half size 200. The point (300, 200) gives the
    /// vector (0, -0.5) and the knob, which moves 100 units per unit of vector, goes to -50. The
    /// corner (100, 500) gives (-1, 1), which is shortened to about (-0.7071, 0.7071).
    /// </summary>
    public static TheoryData<float, float, float, float, float> TouchCases => new()
    {
        // screen point, cannon angle, knob position
        { 300, 300, 0f, 0f, 0f },          // the centre maps to (0, 0): angle 0
        { 500, 300, 0f, 100f, 0f },        // right edge
        { 300, 200, -90f, 0f, -50f },      // halfway down
        { 100, 500, 135f, -70.7107f, 70.7107f }, // top-left corner, capped to length 1
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void A_touch_sets_the_stick_moves_the_knob_and_turns_the_cannon(float x, float y, float angle, float knobX, float knobY)
    {
        var host = TwoSeats(out var stick, out _, out var cannon, out _);
        Assert.Same(cannon.SceneObject, stick.playerToControl);

        Touch(host, 1, PointerPhase.Down, x, y);

        Assert.True(stick.hasMoved);
        // The margin allows for float rounding when a longer vector is shortened to length 1.
        Assert.True(stick.inputVector.Length() <= 1.0001f);
        Assert.Equal(angle, Rotation(cannon), 3);
        Assert.Equal(knobX, Knob(stick).X, 3);
        Assert.Equal(knobY, Knob(stick).Y, 3);
    }

    [Fact]
    public void Dragging_far_outside_keeps_the_knob_on_its_rim_and_aims_toward_the_finger()
    {
        var host = TwoSeats(out var stick, out _, out var cannon, out _);
        Touch(host, 1, PointerPhase.Down, 300, 300);

        // The offset is (1700, 700), or (8.5, 3.5) in half sizes. Shortening the whole vector
        // keeps its direction of about 22.4 degrees; capping x and y separately would give (1, 1)
        // and aim at 45. The finger is also past the right edge of the screen, and the drag still
        // counts.
        Touch(host, 1, PointerPhase.Move, 2000, 1000);

        Assert.Equal(JoystickSize * 0.25f, Knob(stick).Length(), 3);
        Assert.Equal(MathF.Atan2(700, 1700) * MathUtil.Rad2Deg, Rotation(cannon), 3);
    }

    [Fact]
    public void After_the_finger_lifts_the_knob_stays_and_the_cannon_keeps_its_heading()
    {
        var host = TwoSeats(out var stick, out _, out var cannon, out _);
        // Pressing and lifting on the left edge leaves the vector at (-1, 0), which is 180
        // degrees.
        Touch(host, 1, PointerPhase.Down, 100, 300);
        Touch(host, 1, PointerPhase.Up, 100, 300);
        var knob = Knob(stick);

        cannon.Transform.Rotation = 10f; // anything else turning it is overruled every frame
        host.Step(5);

        Assert.Equal(180f, Rotation(cannon), 3);
        Assert.Equal(knob, Knob(stick));
        Assert.Equal(new Vector3(-1, 0, 0), stick.inputVector);
    }

    [Fact]
    public void An_untouched_joystick_leaves_its_cannon_alone()
    {
        var host = TwoSeats(out var stick, out _, out var cannon, out _);
        // An odd angle that neither the starting position nor a centred stick would give, so any
        // steering would show.
        cannon.Transform.Rotation = 33f;

        host.Step(10);

        Assert.False(stick.hasMoved);
        Assert.Equal(33f, Rotation(cannon));
    }

    [Fact]
    public void A_joystick_steers_only_the_cannon_with_its_seat_number_and_two_with_one_number_both_steer_it()
    {
        var host = TwoSeats(out var stick1, out var stick1b, out var cannon1, out var cannon2, stick2Seat: 1);
        Assert.Same(cannon1.SceneObject, stick1b.playerToControl);

        Touch(host, 1, PointerPhase.Down, 500, 300); // stick 1: right
        Touch(host, 1, PointerPhase.Up, 500, 300);
        Assert.Equal(0f, Rotation(cannon1), 3);

        // Stick 1 was moved before and still holds its vector to the right, yet the second stick's
        // heading is the one that stands at the end of the frame.
        Touch(host, 2, PointerPhase.Down, 1600, 500); // the other stick of seat 1: up
        Assert.Equal(90f, Rotation(cannon1), 3);
        Assert.Equal(90f, Rotation(cannon2)); // seat 2 has no joystick here and was never touched
    }

    [Fact]
    public void Two_fingers_on_two_joysticks_in_one_frame_steer_two_cannons_independently()
    {
        var host = TwoSeats(out _, out _, out var cannon1, out var cannon2);

        // Both events are queued before one step, so they arrive in the same frame and only the
        // finger numbers tell them apart.
        host.Input.QueuePointer(1, PointerPhase.Down, 100, 300);  // stick 1: left
        host.Input.QueuePointer(2, PointerPhase.Down, 1600, 500); // stick 2: up
        host.Step();
        Assert.Equal(180f, Rotation(cannon1), 3);
        Assert.Equal(90f, Rotation(cannon2), 3);

        host.Input.QueuePointer(1, PointerPhase.Move, 300, 100);  // stick 1: down
        host.Input.QueuePointer(2, PointerPhase.Move, 1800, 300); // stick 2: right
        host.Step();
        Assert.Equal(-90f, Rotation(cannon1), 3);
        Assert.Equal(0f, Rotation(cannon2), 3);
    }

    /// <summary>
    /// Like Touch, but marked as a mouse, which can move over a stick with no button held; such
    /// moves must not steer.
    /// </summary>
    private static void Mouse(HeadlessHost host, PointerPhase phase, float x, float y)
    {
        host.Input.QueuePointer(0, phase, x, y, PointerKind.Mouse);
        host.Step();
    }

    [Fact]
    public void A_mouse_hovering_over_a_joystick_steers_nothing_until_its_button_is_held()
    {
        var host = TwoSeats(out var stick, out _, out var cannon, out _);
        cannon.Transform.Rotation = 33f;

        Mouse(host, PointerPhase.Move, 1000, 800); // outside every stick
        Mouse(host, PointerPhase.Move, 100, 300);  // hovers into stick 1 (left)
        Mouse(host, PointerPhase.Move, 300, 500);  // hovers on inside it (up)
        Assert.False(stick.hasMoved);
        Assert.Equal(33f, Rotation(cannon));

        Mouse(host, PointerPhase.Down, 100, 300); // press: left
        Assert.Equal(180f, Rotation(cannon), 3);
        Mouse(host, PointerPhase.Move, 300, 500); // drag: up
        Assert.Equal(90f, Rotation(cannon), 3);
        // Releasing the button ends the steering but keeps the last vector, so the cannon stays at
        // 90 degrees through the moves that follow.
        Mouse(host, PointerPhase.Up, 300, 500);

        Mouse(host, PointerPhase.Move, 1000, 800); // out and back in with the button up: the heading stays
        Mouse(host, PointerPhase.Move, 500, 300);
        host.Step(3);
        Assert.Equal(90f, Rotation(cannon), 3);
    }

    [Theory]
    [InlineData(PointerKind.Mouse)]
    [InlineData(PointerKind.Touch)]
    public void A_pressed_pointer_sliding_in_from_outside_steers_the_joystick_it_enters(PointerKind kind)
    {
        var host = TwoSeats(out _, out _, out var cannon, out _);
        // The press lands outside both sticks, so the stick never gets a Down of its own and has
        // to react to a pressed pointer that enters it.
        host.Input.QueuePointer(5, PointerPhase.Down, 1000, 800, kind);
        host.Step();
        host.Input.QueuePointer(5, PointerPhase.Move, 100, 300, kind); // enters stick 1 on its left edge
        host.Step();

        Assert.Equal(180f, Rotation(cannon), 3);
    }

    [Fact]
    public void A_joystick_whose_cannon_is_gone_still_moves_its_knob()
    {
        var host = TwoSeats(out var stick, out _, out var cannon, out _);
        host.Game.Destroy(cannon.SceneObject);
        // The frame lets the destruction take effect, so the touch reaches a stick whose cannon no
        // longer exists.
        host.Step();

        Touch(host, 1, PointerPhase.Down, 500, 300);

        Assert.Equal(100f, Knob(stick).X, 3);
        AssertNoErrors(host);
    }

    [Fact]
    public void A_control_circle_turns_half_transparent_and_keeps_its_colour()
    {
        var host = Host();
        InterfaceImage image = null!;
        host.Load(scene =>
        {
            var o = Canvas(scene).CreateChild("Circle");
            o.AddComponent<RectTransform>();
            image = o.AddComponent<InterfaceImage>();
            image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            o.AddComponent<ControlCircleColor>();
        });
        host.Step();

        // Only the alpha changes, from 1 to 0.5, and it does so in the first frame.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
    }

    /// <summary>
    /// Seats are given out in order, pads first and then the keys. With no pad the keys turn cannon
    /// 1 to 0 and cannon 2 stays at its starting 90; with one pad, cannon 1 goes left to 180 and
    /// the keys take cannon 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 90f)]     // WASD: seat 1; seat 2 untouched
    [InlineData(1, 180f, 0f)]    // the pad: seat 1; WASD: seat 2
    [InlineData(2, 180f, 180f)]  // both seats have pads; WASD steers a third seat that is not there
    public void Gamepads_take_the_first_seats_and_WASD_steers_the_first_seat_without_one(int pads, float angle1, float angle2)
    {
        var host = TwoSeats(out _, out _, out var cannon1, out var cannon2);
        host.Scene.Build(() => host.Scene.CreateObject("Devices").AddComponent<SeatDeviceSteering>());
        for (int i = 0; i < pads; i++)
        {
            host.Input.QueueGamepadAdded(i + 1, "pad");
            host.Input.QueueGamepadAxis(i + 1, GamepadAxis.LeftX, -1f); // pads push left
        }
        host.Input.QueueKey(Key.D, true); // the keys push right, turning a cannon there within half a second
        // A key turns a cannon gradually, unlike a touch, so the turn from 90 to 0 needs many
        // frames to finish before the exact comparison.
        host.Step(40);

        Assert.Equal(angle1, Rotation(cannon1), 3);
        Assert.Equal(angle2, Rotation(cannon2), 3);
    }
}
