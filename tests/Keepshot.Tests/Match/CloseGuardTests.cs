using Keepshot.Engine;
using Keepshot.Tests.Scenes;

namespace Keepshot.Tests.Match;

/// <summary>Closing the window mid-match: the host hands the close to the game, which pauses and asks first.</summary>
[Collection(GameCollection.Name)]
public class CloseGuardTests
{
    private static bool QuitRequested(HeadlessHost host) => ((HeadlessAppServices)host.Game.App).QuitRequested;

    [Fact]
    public void A_close_mid_match_pauses_and_asks_Stay_keeps_the_match_and_Quit_ends_the_game()
    {
        var host = MenuNavigationTests.Game("Match1");
        host.Step(60);
        var guard = host.Scene.FindFirst<CloseGuard>()!;
        var pause = host.Scene.FindFirst<PauseMenu>()!;
        Assert.True(host.Input.AsksBeforeClosing, "a match asks before the window closes");

        host.Input.QueueCloseRequest();
        host.Step(40);
        Assert.True(guard.IsAsking);
        Assert.True(pause.IsPaused, "the match waits under the question");
        Assert.False(host.Input.AsksBeforeClosing, "a second close while asking closes at once");
        Assert.False(QuitRequested(host));

        guard.confirm!.SceneObject.FindChild(QuitConfirm.StayCaption)!.GetComponent<InterfaceButton>()!.OnClick.Invoke();
        host.Step(40);
        Assert.False(guard.IsAsking);
        Assert.True(pause.IsPaused, "after Stay the match is still paused, to be resumed by the player");
        Assert.True(host.Input.AsksBeforeClosing);
        Assert.False(QuitRequested(host));

        host.Input.QueueCloseRequest();
        host.Step(40);
        Assert.True(guard.IsAsking);
        guard.confirm!.SceneObject.FindChild(QuitConfirm.QuitCaption)!.GetComponent<InterfaceButton>()!.OnClick.Invoke();
        host.Step();
        Assert.True(QuitRequested(host));
        Assert.Empty(host.Log.Errors);
        GameStatics.Reset();
    }

    [Fact]
    public void The_menu_lets_the_window_close_without_asking()
    {
        var host = MenuNavigationTests.Game(SceneNames.Menu);
        host.Step(10);
        Assert.False(host.Input.AsksBeforeClosing);
        GameStatics.Reset();
    }
}
