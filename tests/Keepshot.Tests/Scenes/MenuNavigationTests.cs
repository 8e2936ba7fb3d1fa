/*
 * Drives the menu, collection and unlock screens with keys and pad buttons, and checks where the
 * focus lands and which screen or panel an input closes. Game builds a headless host on a chosen
 * screen, and the match and quit tests use it too. Panels count as open by the IsOpen flag of
 * their Animator, which is why the tests step some time between an input and the next check.
 */
using Keepshot.Engine;
using static Keepshot.Tests.NavKit;

namespace Keepshot.Tests.Scenes;

/// <summary>The game's own screens driven from the keyboard and a gamepad.</summary>
[Collection(GameCollection.Name)]
public class MenuNavigationTests
{
    /// <summary>The whole game on a headless host, the one-time notices already seen, started in the given screen.</summary>
    internal static HeadlessHost Game(string scene, int humans = 1, bool notices = false)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 3 });
        GameScenes.RegisterAll(host.Game);
        var prefs = host.Game.Prefs;
        // The store holds the number of humans less one: 2 humans are written as 1.
        prefs.SetInt(PrefKeys.PlayerCount, humans - 1);
        // Markers already in the store keep the one-time notices shut. Otherwise they would open
        // over the menu and take the first Escape presses.
        if (!notices)
            foreach (var seen in new[] { MenuNotices.WelcomeCoinsKey, "AprilReward", "InfoSocialShare.4.2018" }) prefs.SetInt(seen, 1);
        host.Game.LoadSceneNow(scene);
        host.Step(2);
        return host;
    }

    private static InterfaceButton ButtonNamed(HeadlessHost host, string name) =>
        host.Scene.Find(name)!.GetComponent<InterfaceButton>()!;

    [Fact]
    public void Escape_in_the_collection_closes_the_reset_confirmation_first_and_then_returns_to_the_menu()
    {
        var host = Game(SceneNames.Collection);
        ButtonNamed(host, "Reset").OnClick.Invoke();
        host.StepSeconds(0.4f);
        var confirm = host.Scene.Find("ResetConfirm")!;
        // The button was invoked directly and no key has gone through the focus yet, so the scope
        // is brought up to date before it is compared.
        host.Game.UI.Focus.Refresh();
        Assert.Same(confirm.GetComponent<FocusScope>(), host.Game.UI.Focus.Scope);

        Press(host, Key.Escape);
        Assert.False(confirm.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen));
        Assert.Equal(SceneNames.Collection, host.Scene.Name);

        Press(host, Key.Escape);
        Assert.Equal(SceneNames.Menu, host.Scene.Name);
    }

    [Fact]
    public void A_pads_B_leaves_the_unlock_box_for_the_menu()
    {
        var host = Game(SceneNames.Unlock);
        AddPad(host);
        PressPad(host, GamepadButton.East);
        Assert.Equal(SceneNames.Menu, host.Scene.Name);
    }

    [Fact]
    public void Open_notices_take_Escape_one_by_one_and_then_Escape_only_focuses_the_quit_control()
    {
        var host = Game(SceneNames.Menu, notices: true);
        string[] names = { "CoinGiftNotice", "BallGiftNotice", "SteeringNotice" };
        // A notice that can't be found, or has no Animator, counts as closed: the null chain gives
        // null, and null == true is false.
        bool IsOpen(string n) => host.Scene.Find(n)?.GetComponent<Animator>()?.GetBool(PanelFlags.IsOpen) == true;

        // The notices come one after another; Escape closes the one on top and the next one opens.
        var closed = new List<string>();
        // Three rounds with exactly one open notice each, never one that was closed before, so
        // each name comes up once. The order among them is not checked here.
        for (int i = 0; i < names.Length; i++)
        {
            host.StepSeconds(0.6f);
            var open = names.Where(IsOpen).ToArray();
            Assert.Single(open);
            Assert.DoesNotContain(open[0], closed);
            Press(host, Key.Escape);
            host.StepSeconds(0.3f);
            Assert.False(IsOpen(open[0]));
            closed.Add(open[0]);
        }
        host.StepSeconds(0.6f);
        Assert.DoesNotContain(names, IsOpen);

        // With no notice left, neither Escape may quit or leave the menu. They end with the focus
        // on Quit, and the second of waiting gives a wrong quit request time to show.
        Press(host, Key.Escape);
        Press(host, Key.Escape);
        Assert.Equal("Quit", FocusedName(host));
        host.StepSeconds(1f);
        Assert.False(((HeadlessAppServices)host.Game.App).QuitRequested);
        Assert.Equal(SceneNames.Menu, host.Scene.Name);
    }

    [Fact]
    public void In_the_menu_the_arrows_move_the_focus_and_WASD_still_steers_the_first_seat()
    {
        var host = Game(SceneNames.Menu, humans: 2);
        // Sorted by seat number, so sticks[0] is the seat WASD steers and sticks[1] the one the
        // arrows would steer in a match.
        var sticks = host.Scene.FindAll<PlayerControl>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.playerToControlID).ToArray();
        Assert.Equal(2, sticks.Length);

        Press(host, Key.Right); // shows the focus on the play control
        Assert.Equal("Play", FocusedName(host));
        // Left is held for three frames, so a seat that still listened to the arrows would have
        // begun to move. The exact comparison with zero below would then fail.
        host.Input.QueueKey(Key.Left, true);
        host.Step(3);
        host.Input.QueueKey(Key.Left, false);
        host.Step();
        Assert.Equal("BotSlider", FocusedName(host));
        Assert.Equal(System.Numerics.Vector3.Zero, sticks[1].inputVector); // the arrows steered no seat

        // Right now changes the slider's value instead of moving the focus, and the new bot count
        // is in the store at once.
        Press(host, Key.Right); // the focused slider takes the step: one bot
        Assert.Equal(1, host.Game.Prefs.GetInt(PrefKeys.BotCount));

        host.Input.QueueKey(Key.D, true);
        host.Step(40); // held keys turn the cannon there within half a second
        host.Input.QueueKey(Key.D, false);
        host.Step();
        Assert.True(sticks[0].inputVector.X > 0.9f);
        Assert.Equal("BotSlider", FocusedName(host));
    }

    [Fact]
    public void Enter_on_the_looks_control_opens_the_collection_with_the_focus_still_shown()
    {
        var host = Game(SceneNames.Menu);
        Press(host, Key.Tab);
        // Kept from before the scene change, so the checks at the end show that this same focus
        // object carries on into the collection.
        var focus = host.Game.UI.Focus;
        while (FocusedName(host) != "Looks") Press(host, Key.Tab);
        Press(host, Key.Enter);
        host.Step();
        Assert.Equal(SceneNames.Collection, host.Scene.Name);
        host.Step();
        Assert.True(focus.IsShown);
        Assert.NotNull(focus.Focused);
        Assert.Same(host.Scene.Find("Collection")!.GetComponent<FocusScope>(), focus.Scope);
    }
}
