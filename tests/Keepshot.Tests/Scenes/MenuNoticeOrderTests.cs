using Keepshot.Engine;

namespace Keepshot.Tests.Scenes;

/// <summary>The real menu on a fresh store: its three one-time notices come one at a time.</summary>
[Collection(GameCollection.Name)]
public class MenuNoticeOrderTests
{
    private static readonly string[] Order = { "CoinGiftNotice", "BallGiftNotice", "SteeringNotice" };

    private static HeadlessHost Host()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog() }, 1600, 900);
        GameScenes.RegisterAll(host.Game);
        return host;
    }

    private static void LoadMenu(HeadlessHost host)
    {
        host.Game.LoadSceneNow(SceneNames.Menu);
        host.Step(2);
    }

    private static SceneObject Notice(HeadlessHost host, string name) => host.Scene.Find("Notices")!.FindChild(name)!;

    private static bool IsUp(HeadlessHost host, string name)
    {
        var notice = Notice(host, name);
        return notice.ActiveInHierarchy && notice.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen);
    }

    private static string[] Active(HeadlessHost host) => Order.Where(n => Notice(host, n).ActiveSelf).ToArray();

    /// <summary>Each notice in turn: it is the only new one switched on, pops open, and its OK closes it into the next.</summary>
    private static void WalkThroughNotices(HeadlessHost host)
    {
        for (int i = 0; i < Order.Length; i++)
        {
            Assert.Equal(Order.Take(i + 1), Active(host));
            host.StepSeconds(0.6f);
            Assert.True(IsUp(host, Order[i]), Order[i] + " should be open");
            Assert.Equal(Order.Take(i + 1), Active(host));
            Notice(host, Order[i]).FindChild("Ok")!.GetComponent<InterfaceButton>()!.OnClick.Invoke();
            host.Step(2);
            Assert.False(IsUp(host, Order[i]));
        }
        host.StepSeconds(1f);
        Assert.All(Order, n => Assert.False(IsUp(host, n)));
        Assert.Equal(-1, host.Scene.FindFirst<NoticeSequence>()!.showing);
    }

    [Fact]
    public void A_fresh_store_shows_the_notices_one_after_another_once_and_again_after_a_reset()
    {
        var host = Host();
        LoadMenu(host);
        // The gifts are given at once, even though their notices wait their turn.
        Assert.Equal(100, host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.Equal(1, host.Game.Prefs.GetInt(LookCatalog.GiftBallKey, 0));
        WalkThroughNotices(host);

        LoadMenu(host);
        host.StepSeconds(1f);
        Assert.Empty(Active(host));

        host.Game.LoadSceneNow(SceneNames.Reset);
        host.Step(2);
        Assert.False(host.Game.Prefs.HasKey(MenuNotices.WelcomeCoinsKey));
        LoadMenu(host);
        WalkThroughNotices(host);
        Assert.Empty(host.Log.Errors);
        GameStatics.Reset();
    }
}
