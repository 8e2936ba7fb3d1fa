/*
 * Checks the text that tells each human seat which device steers it, and the menu label that shows
 * it. The first two tests call SeatControlsText directly with a fixed list of devices, so no game
 * runs. The other two build the menu scene, step the host and read the label of its
 * SeatControlsOverlay. Input changes there are queued, so steps must follow before the label is
 * read again.
 */
using Keepshot.Engine;
using Keepshot.Tests.Scenes;

namespace Keepshot.Tests.Seats;

[Collection(GameCollection.Name)]
public class SeatControlsOverlayTests
{
    private sealed class ScriptedDevices(params SeatDevice[] seats) : ISeatDevices
    {
        /// <summary>
        /// Seats count from 1, so seat 1 reads seats[0]. A seat past the end of the list gets the
        /// joystick: with three devices given, seat 4 does.
        /// </summary>
        public SeatDevice For(int seat) => seat <= seats.Length ? seats[seat - 1] : SeatDevice.Joystick;
    }

    [Fact]
    public void Each_human_seat_gets_a_line_naming_its_device()
    {
        var devices = new ScriptedDevices(
            new SeatDevice(SeatDeviceKind.Gamepad, 1),
            new SeatDevice(SeatDeviceKind.WasdKeys),
            new SeatDevice(SeatDeviceKind.ArrowKeys),
            SeatDevice.Joystick,
            new SeatDevice(SeatDeviceKind.Gamepad, 2));
        Assert.Equal("Seat 1: gamepad 1\nSeat 2: WASD\nSeat 3: arrows\nSeat 4: joystick (mouse/touch)",
            SeatControlsText.Build(4, devices));
        Assert.Equal("Seat 1: gamepad 1", SeatControlsText.Build(1, devices));
        // The two lists differ only in the gamepad number of seat 5 (2 against 3), so the
        // signature has to cover that number and the last seat.
        Assert.NotEqual(SeatControlsText.Signature(5, devices), SeatControlsText.Signature(5, new ScriptedDevices(
            new SeatDevice(SeatDeviceKind.Gamepad, 1), new SeatDevice(SeatDeviceKind.WasdKeys), new SeatDevice(SeatDeviceKind.ArrowKeys),
            SeatDevice.Joystick, new SeatDevice(SeatDeviceKind.Gamepad, 3))));
    }

    [Fact]
    public void Neighbouring_seats_on_their_joysticks_share_a_line()
    {
        var devices = new ScriptedDevices(
            new SeatDevice(SeatDeviceKind.Gamepad, 1), SeatDevice.Joystick, SeatDevice.Joystick,
            new SeatDevice(SeatDeviceKind.WasdKeys), SeatDevice.Joystick, SeatDevice.Joystick);
        // Seat 4 on WASD breaks the run of joysticks, so six seats fold into four lines: 1, 2–3, 4
        // and 5–6.
        string text = SeatControlsText.Build(6, devices);
        Assert.Equal("Seat 1: gamepad 1\nSeats 2–3: joystick (mouse/touch)\nSeat 4: WASD\nSeats 5–6: joystick (mouse/touch)", text);
        Assert.Equal(4, SeatControlsText.LineCount(text));
        // Seat 3 is a joystick too, but only two seats are asked for, so the run ends at seat 2
        // and keeps the singular form.
        Assert.Equal("Seat 1: gamepad 1\nSeat 2: joystick (mouse/touch)", SeatControlsText.Build(2, devices));
    }

    [Fact]
    public void The_menu_overlay_follows_the_player_count_and_gamepads_coming_and_going()
    {
        var host = MenuNavigationTests.Game(SceneNames.Menu, humans: 2);
        host.Game.Input.HasKeyboard = true; // as a window reports it
        var overlay = host.Scene.FindFirst<SeatControlsOverlay>()!;
        host.Step();
        // The arrows move the focus here; the box tells seat 2 they steer it once the match starts.
        Assert.Equal("Seat 1: WASD\nSeat 2: arrows in the match", overlay.label!.Text);

        host.Input.QueueGamepadAdded(11, "pad one");
        host.Step(2);
        Assert.Equal("Seat 1: gamepad 1\nSeat 2: WASD", overlay.label.Text);

        host.Scene.FindFirst<PlayerCountManager>()!.IncreasePlayers();
        host.Input.QueueGamepadAdded(12, "pad two");
        host.Step(2);
        // In the menu the arrows move the focus, so no seat is steered by them.
        Assert.Equal("Seat 1: gamepad 1\nSeat 2: gamepad 2\nSeat 3: WASD", overlay.label.Text);

        // The pad that stays was "gamepad 2" and becomes "gamepad 1": the label numbers the pads
        // still present, and the keyboard halves move up to seats 2 and 3.
        host.Input.QueueGamepadRemoved(11);
        host.Step(2);
        Assert.Equal("Seat 1: gamepad 1\nSeat 2: WASD\nSeat 3: arrows in the match", overlay.label.Text);
    }

    [Fact]
    public void Without_a_keyboard_every_seat_shows_its_joystick()
    {
        // HasKeyboard is not set here, unlike in the test above, so no seat is given WASD or the
        // arrows.
        var host = MenuNavigationTests.Game(SceneNames.Menu, humans: 3);
        host.Step();
        Assert.Equal("Seats 1–3: joystick (mouse/touch)",
            host.Scene.FindFirst<SeatControlsOverlay>()!.label!.Text);
    }
}
