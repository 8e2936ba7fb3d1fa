/*
 * Follows the menu's quit question through its answers: Enter on the focused stay control, Escape,
 * and the quit button itself. Only the last may set QuitRequested on the headless app services,
 * and that flag stands in for the game closing. The steps share one host and build on each other,
 * so the box must be closed again before the next part opens it.
 */
using Keepshot.Engine;
using static Keepshot.Tests.NavKit;

namespace Keepshot.Tests.Scenes;

[Collection(GameCollection.Name)]
public class QuitConfirmTests
{
    private static bool Open(HeadlessHost host) =>
        host.Scene.Find("QuitCanvas")!.FindChild("QuitConfirm")!.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen);

    private static bool QuitRequested(HeadlessHost host) => ((HeadlessAppServices)host.Game.App).QuitRequested;

    [Fact]
    public void Escape_then_Enter_in_the_menu_asks_first_Enter_again_stays_and_only_Quit_closes_the_game()
    {
        var host = MenuNavigationTests.Game(SceneNames.Menu);
        Press(host, Key.Escape);
        Press(host, Key.Escape);
        Assert.Equal("Quit", FocusedName(host));

        Press(host, Key.Enter);
        host.StepSeconds(1f);
        Assert.True(Open(host));
        Assert.Equal(QuitConfirm.StayCaption, FocusedName(host)); // the safe answer has the focus
        Assert.False(QuitRequested(host));

        Press(host, Key.Enter);
        host.StepSeconds(1f);
        Assert.False(Open(host));
        Assert.False(QuitRequested(host));

        // The parent is checked as well as the name, so the menu's own button is the one invoked.
        // This opens the box without the keyboard.
        host.Scene.FindAll<InterfaceButton>().First(b => b.SceneObject.Name == "Quit" && b.SceneObject.Parent?.Name == "Buttons").OnClick.Invoke();
        host.StepSeconds(0.5f);
        Assert.True(Open(host));
        Press(host, Key.Escape); // going back answers "Stay" too
        host.StepSeconds(1f);
        Assert.False(Open(host));

        host.Scene.Find("QuitCanvas")!.FindChild("QuitConfirm")!.FindChild(QuitConfirm.QuitCaption)!.GetComponent<InterfaceButton>()!.OnClick.Invoke();
        host.StepSeconds(1f);
        Assert.True(QuitRequested(host));
        Assert.Empty(host.Log.Errors);
    }
}
