using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Cannons;

/// <summary>Keys turn a cannon toward their direction at a steady speed; a gamepad stick aims at once.</summary>
[Collection(GameCollection.Name)]
public class KeyboardAimTests
{
    private const float NeverFires = 1000f;

    /// <summary>Degrees turned in one frame of the default 1/60 s.</summary>
    private const float StepDegrees = SeatDeviceSteering.KeyTurnDegreesPerSecond / 60f;

    public KeyboardAimTests() => GameStatics.Reset();

    /// <summary>Two seats whose cannons start facing up (90°), with their joysticks and the seat steering.</summary>
    private static HeadlessHost TwoSeats(out PlayerShootingScript cannon1, out PlayerShootingScript cannon2)
    {
        var host = Host();
        PlayerShootingScript c1 = null!, c2 = null!;
        host.Load(scene =>
        {
            Roster(scene, GameType.TwoPlayer);
            scene.CreateObject("Devices").AddComponent<SeatDeviceSteering>(); // before the joysticks, as in a match
            var canvas = Canvas(scene);
            Joystick(canvas, seat: 1, 100, 100);
            Joystick(canvas, seat: 2, 1400, 100);
            var balls = BallTemplate();
            c1 = Cannon(scene, "Cannon1", new Vector2(-2, 0), 90f, seat: 1, balls, new[] { NeverFires });
            c2 = Cannon(scene, "Cannon2", new Vector2(2, 0), 90f, seat: 2, balls, new[] { NeverFires });
        });
        host.Step();
        (cannon1, cannon2) = (c1, c2);
        return host;
    }

    private static void Hold(HeadlessHost host, bool down, params Key[] keys)
    {
        foreach (var k in keys) host.Input.QueueKey(k, down);
    }

    [Fact]
    public void Letting_go_mid_turn_leaves_the_cannon_between_the_eight_directions_and_it_stays_there()
    {
        var host = TwoSeats(out var cannon, out _);

        Hold(host, true, Key.D);
        host.Step();
        Assert.Equal(90f - StepDegrees, cannon.Transform.Rotation, 3); // one frame's turn, not a snap to 0°
        host.Step(9);
        Hold(host, false, Key.D);
        host.Step();
        float between = cannon.Transform.Rotation;
        host.Step(30);

        Assert.Equal(90f - 10 * StepDegrees, between, 3);
        Assert.NotEqual(0f, MathF.IEEERemainder(between, 45f), 1); // none of the eight directions
        Assert.Equal(between, cannon.Transform.Rotation, 3);
        AssertNoErrors(host);
    }

    public static TheoryData<Key[], float, float> HeldCases => new()
    {
        // keys held from 90°, the first frame's heading (the shorter way round), where it comes to rest
        { new[] { Key.D }, 90f - StepDegrees, 0f },
        { new[] { Key.A }, 90f + StepDegrees, 180f },
        { new[] { Key.W, Key.A }, 90f + StepDegrees, 135f },
        { new[] { Key.S, Key.D }, 90f - StepDegrees, -45f },
        { new[] { Key.W }, 90f, 90f },
    };

    [Theory]
    [MemberData(nameof(HeldCases))]
    public void Held_keys_turn_the_shorter_way_and_stop_exactly_on_their_direction(Key[] keys, float afterOneFrame, float rest)
    {
        var host = TwoSeats(out var cannon, out var other);

        Hold(host, true, keys);
        host.Step();
        Assert.Equal(afterOneFrame, cannon.Transform.Rotation, 3);
        host.Step(120);

        Assert.Equal(0f, MathUtil.DeltaAngle(rest, cannon.Transform.Rotation), 3);
        Assert.Equal(90f, other.Transform.Rotation); // WASD steers seat 1 only
    }

    [Fact]
    public void The_arrow_keys_turn_the_second_seat_the_same_way()
    {
        var host = TwoSeats(out var cannon1, out var cannon2);

        Hold(host, true, Key.Left);
        host.Step(5);

        Assert.Equal(90f + 5 * StepDegrees, cannon2.Transform.Rotation, 3);
        Assert.Equal(90f, cannon1.Transform.Rotation);
    }

    [Fact]
    public void A_gamepad_stick_aims_at_any_angle_at_once()
    {
        var host = TwoSeats(out var cannon, out _);
        host.Input.QueueGamepadAdded(1, "pad");
        host.Input.QueueGamepadAxis(1, GamepadAxis.LeftX, MathF.Cos(MathF.PI / 9f));
        host.Input.QueueGamepadAxis(1, GamepadAxis.LeftY, MathF.Sin(MathF.PI / 9f));
        host.Step();

        Assert.Equal(20f, cannon.Transform.Rotation, 2);
    }

    [Theory]
    [InlineData(1, 1, true)]   // seat 1 of a one-seat match: WASD
    [InlineData(3, 3, false)]  // seat 3 of three: no keys left, its joystick steers
    public void The_aim_line_shows_for_key_seats_only(int humans, int seat, bool shown)
    {
        var host = Host();
        host.Input.HasKeyboard = true;
        GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow(MatchScene.NameFor(humans));
        host.Step(3);

        var line = host.Scene.Find("Cannon" + seat)!.GetComponentInChildren<AimLine>()!;
        Assert.Equal(shown, line.IsShown);
        AssertNoErrors(host);
        GameStatics.Reset();
    }
}
