/*
 * Checks who receives the player's input in a two-player match: the cannons while it plays, the
 * focused controls once its pause panel is open. Each test starts from Match, which loads the
 * scene and hands back the host, the pause menu and the second seat. Keys or pad buttons are then
 * queued and frames stepped, and the results are read from the seat, the UI focus and the pause
 * state.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.NavKit;

namespace Keepshot.Tests.Scenes;

/// <summary>A real two-player match: the keys steer while it plays, and move the focus only in its panels.</summary>
[Collection(GameCollection.Name)]
public class MatchPanelNavigationTests
{
    /// <summary>
    /// MenuNavigationTests.Game resets the statics and loads the match, so each test gets a fresh
    /// one. Single throws unless exactly one active control has seat number 2.
    /// </summary>
    private static (HeadlessHost Host, PauseMenu Pause, PlayerControl Seat2) Match()
    {
        var host = MenuNavigationTests.Game(MatchScene.NameFor(2), humans: 2);
        host.StepSeconds(0.5f);
        var seat2 = host.Scene.FindAll<PlayerControl>().Single(c => c.IsActiveAndEnabled && c.playerToControlID == 2);
        return (host, host.Scene.FindFirst<PauseMenu>()!, seat2);
    }

    [Fact]
    public void While_the_match_plays_the_arrows_steer_a_seat_and_move_no_focus()
    {
        // Up is the second seat's key, so that seat shows whether the arrow steered. Tab and Enter
        // are held too, and neither may bring up a focus scope or press the pause button.
        var (host, _, seat2) = Match();
        host.Input.QueueKey(Key.Up, true);
        host.Input.QueueKey(Key.Tab, true);
        host.Input.QueueKey(Key.Enter, true);
        host.Step(60); // held keys turn the cannon there within a second
        Assert.True(seat2.inputVector.Y > 0.9f);
        Assert.Null(host.Game.UI.Focus.Scope);
        Assert.Null(host.Game.UI.Focus.Focused);
        Assert.False(host.Scene.FindFirst<PauseMenu>()!.IsPaused); // the pause button is no focus target
    }

    [Fact]
    public void In_the_pause_panel_the_arrows_move_the_focus_and_Escape_resumes_once()
    {
        var (host, pause, _) = Match();
        Press(host, Key.Escape);
        Assert.True(pause.IsPaused);
        host.StepSeconds(0.3f);

        Press(host, Key.Down); // shows the focus on the first control
        Assert.Equal("Resume", FocusedName(host));
        Press(host, Key.Down);
        Assert.Equal("Restart", FocusedName(host));

        Press(host, Key.Escape);
        Assert.True(pause.IsResuming);
        Assert.False(host.Scene.Find("PausePanel")!.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen));
        Assert.Equal(MatchScene.NameFor(2), host.Scene.Name);
    }

    [Fact]
    public void A_pads_B_resumes_from_the_pause_panel_and_A_presses_the_focused_control()
    {
        var (host, pause, _) = Match();
        AddPad(host);
        PressPad(host, GamepadButton.Start);
        Assert.True(pause.IsPaused);
        host.StepSeconds(0.3f);
        PressPad(host, GamepadButton.East);
        Assert.True(pause.IsResuming);

        host.StepSeconds(0.2f);
        PressPad(host, GamepadButton.Start); // during the countdown: back to the panel
        host.StepSeconds(0.3f);
        Assert.False(pause.IsResuming);
        // The first press only shows the focus, so three presses make two moves: Resume, Restart,
        // ToMenu.
        PressPad(host, GamepadButton.DPadDown);
        PressPad(host, GamepadButton.DPadDown);
        PressPad(host, GamepadButton.DPadDown);
        Assert.Equal("ToMenu", FocusedName(host));
        PressPad(host, GamepadButton.South);
        Assert.Equal(SceneNames.Menu, host.Scene.Name);
    }
}
