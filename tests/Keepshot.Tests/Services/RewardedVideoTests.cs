/*
 * Checks how rewarded videos are started and what each result grants, using a ScriptedVideoService
 * in place of a real one. Results reach the game by two routes: AdsManager listens for the
 * service's finish notification, while the video buttons pass a callback with each show. A test
 * makes a placement ready, clicks, then calls Deliver or NotifyFinish to end the video at a moment
 * it picks. Each test resets the game's statics before it builds its host, because
 * AdsManager.Instance outlives scene loads. The last tests put a video button on the continue
 * offer of a running match.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Services;

[Collection(GameCollection.Name)]
public class RewardedVideoTests
{
    private const string Rewarded = "rewardedVideo";

    private static HeadlessHost HostWith(ScriptedVideoService videos) =>
        new(new GameSetup { Seed = 3, Services = new OnlineServices { RewardedVideos = videos } });

    /// <summary>A menu with a coin label, a coin gate, a video button, a coin video button and the notice it shows.</summary>
    private sealed class Menu
    {
        public RewardVideoButton Video = null!;
        public InterfaceButton VideoButton = null!;
        public RewardVideoCoinsButton CoinVideo = null!;
        public InterfaceButton CoinButton = null!;
        public SceneObject Notice = null!;
        public DisableOnFewCoins Gate = null!;
        public CoinsText Coins = null!;
        public List<string> Ran = new();
    }

    /// <summary>
    /// Builds the menu in code and returns its parts, so tests can click and inspect them without a
    /// search. The two action lists of the plain video button only write to Ran, which shows which
    /// list ran, how often and in what order.
    /// </summary>
    private static Menu LoadMenu(HeadlessHost host, int gateLimit = 100)
    {
        var menu = new Menu();
        host.Load(scene =>
        {
            menu.Coins = SpecialsKit.CoinsLabel(scene, "Coins");
            var gate = scene.CreateObject("UnlockButton");
            gate.AddComponent<InterfaceButton>();
            menu.Gate = gate.AddComponent<DisableOnFewCoins>();
            menu.Gate.coinLimit = gateLimit;

            var video = scene.CreateObject("VideoButton");
            menu.VideoButton = video.AddComponent<InterfaceButton>();
            menu.Video = video.AddComponent<RewardVideoButton>();
            menu.Video.methodsAfterVideo.Add(() => menu.Ran.Add("after"));
            menu.Video.methodsIfNotFinished.Add(() => menu.Ran.Add("not finished"));

            var coins = scene.CreateObject("CoinVideoButton");
            menu.CoinButton = coins.AddComponent<InterfaceButton>();
            menu.CoinVideo = coins.AddComponent<RewardVideoCoinsButton>();
            menu.Notice = scene.CreateObject("CoinsGainedNotice");
            // The notice starts hidden, so finding it active later proves that the coin video
            // switched it on.
            menu.Notice.SetActive(false);
            menu.CoinVideo.objectToActivate = menu.Notice;
        }, "Menu");
        return menu;
    }

    private static int StoredCoins(HeadlessHost host) => host.Game.Prefs.GetInt(PrefKeys.Coins, 0);

    // ---- the ads manager ----

    [Fact]
    public void The_ads_manager_initialises_the_service_once_and_outlives_scene_loads()
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var host = HostWith(videos);
        // The second scene holds an AdsManager of its own, so loading it creates a rival to the
        // one that survived from the first scene.
        host.Game.Scenes.Register("Again", s => s.CreateObject("Ads").AddComponent<AdsManager>());
        host.Load(s => s.CreateObject("Ads").AddComponent<AdsManager>(), "First");
        host.Step();
        var first = AdsManager.Instance!;

        host.Game.LoadScene("Again");
        host.Step(3);

        Assert.Same(first, AdsManager.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Single(host.Scene.FindAll<AdsManager>());
        // One entry means one Initialize call across both scenes. The scripted service adds "
        // (test)" to the id in test mode, so the bare id also shows that test mode was off.
        Assert.Equal(new[] { BuildSettings.AdGameIdAndroid }, videos.Initialised);
        Assert.Equal(BuildSettings.AdGameIdAndroid, first.usedGameID);
        Assert.Equal(new IRewardedVideoListener[] { first }, videos.Listeners);
        Assert.True(first.CanShowRewardedAds());
    }

    /// <summary>
    /// The last two rows expect no list to run: one has a result outside the named values, the
    /// other a finish for a placement that was not requested.
    /// </summary>
    [Theory]
    [InlineData(Rewarded, ShowResult.Finished, "finished")]
    [InlineData(Rewarded, ShowResult.Skipped, "skipped")]
    [InlineData(Rewarded, ShowResult.Failed, "canceled")]
    [InlineData(Rewarded, (ShowResult)7, "")]
    [InlineData("interstitial", ShowResult.Finished, "")]
    public void A_finish_notification_runs_the_list_of_its_result_from_the_latest_request(string placement, ShowResult result, string expected)
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var host = HostWith(videos);
        host.Load(s => s.CreateObject("Ads").AddComponent<AdsManager>());
        host.Step();
        var ran = new List<string>();
        ActionList Note(string what) => new ActionList().Add(() => ran.Add(what));
        var ads = AdsManager.Instance!;

        videos.NotifyFinish(Rewarded, ShowResult.Finished); // before any request: nothing to run
        Assert.Empty(ran);

        // The second request replaces the lists of the first. A Finished result must then run
        // "finished" alone, without "old finished".
        ads.ShowRewardedAds(Note("old finished"), Note("old skipped"), Note("old canceled"));
        ads.ShowRewardedAds(Note("finished"), Note("skipped"), Note("canceled"));
        videos.NotifyFinish(placement, result);

        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, ran);
        // Neither entry ends in "+callback": the manager shows its videos without one, so the
        // result can reach it only through the listener notification.
        Assert.Equal(new[] { Rewarded, Rewarded }, videos.Shows);
    }

    // ---- the video buttons ----

    [Fact]
    public void Both_video_buttons_are_usable_only_while_the_service_has_a_video_ready()
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var host = HostWith(videos);
        var menu = LoadMenu(host);
        host.Step();
        Assert.False(menu.VideoButton.Interactable);
        Assert.False(menu.CoinButton.Interactable);
        // The menu has two video buttons and LoadMenu adds no AdsManager, yet the service is
        // initialised, and only once.
        Assert.Equal(new[] { BuildSettings.AdGameIdAndroid }, videos.Initialised);

        // Readiness is picked up while the game steps, so each change to ReadyPlacements needs a
        // step before the buttons are checked.
        videos.ReadyPlacements.Add(Rewarded);
        host.Step();
        Assert.True(menu.VideoButton.Interactable);
        Assert.True(menu.CoinButton.Interactable);

        // A coin video worth 0 coins is not offered, even though the placement is still ready.
        menu.CoinVideo.coinAmount = 0;
        host.Step();
        Assert.False(menu.CoinButton.Interactable);

        videos.ReadyPlacements.Clear();
        host.Step();
        // Only the plain button is checked, as the coin button is already off because of its zero
        // amount.
        Assert.False(menu.VideoButton.Interactable);
    }

    [Fact]
    public void Every_finished_video_runs_the_after_list_again()
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var host = HostWith(videos);
        var menu = LoadMenu(host);
        host.Step();

        // Each click must come before its Deliver, which takes the oldest waiting callback and
        // fails the test if there is none.
        menu.VideoButton.OnClick.Invoke();
        videos.Deliver(ShowResult.Finished);
        menu.VideoButton.OnClick.Invoke();
        videos.Deliver(ShowResult.Finished);

        Assert.Equal(new[] { "after", "after" }, menu.Ran);
        Assert.Equal(new[] { Rewarded + "+callback", Rewarded + "+callback" }, videos.Shows);
        Assert.Contains(host.Log.Lines, l => l is { Level: LogLevel.Info, Message: "Video completed - Offer a reward to the player" });
    }

    [Theory]
    [InlineData(ShowResult.Skipped, LogLevel.Warning, "Video was skipped - Do NOT reward the player")]
    [InlineData(ShowResult.Failed, LogLevel.Error, "Video failed to show")]
    public void A_video_that_does_not_finish_grants_nothing(ShowResult result, LogLevel level, string line)
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var host = HostWith(videos);
        var menu = LoadMenu(host);
        host.Step();

        menu.VideoButton.OnClick.Invoke();
        videos.Deliver(result);

        // The whole list is compared, so this also shows that "after", where a reward would be
        // given, did not run.
        Assert.Equal(new[] { "not finished" }, menu.Ran);
        Assert.Contains(host.Log.Lines, l => l.Level == level && l.Message == line);
    }

    [Fact]
    public void A_finished_coin_video_grants_its_coins_once_and_puts_the_button_away()
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var host = HostWith(videos);
        // The limit equals the 20 coins the video grants, which tests the edge: the gate is shut
        // at 0 coins and open at exactly 20.
        var menu = LoadMenu(host, gateLimit: 20);
        host.Step();
        Assert.False(menu.Gate.GetComponent<InterfaceButton>()!.Interactable);

        menu.CoinButton.OnClick.Invoke();
        // Deliver runs the callback and hands it back, so the same result can be sent again below.
        var callback = videos.Deliver(ShowResult.Finished);

        // No step is taken after Deliver, so the stored coins, the label, the button, the notice
        // and the gate must all change inside the callback itself.
        Assert.Equal(20, StoredCoins(host));
        Assert.Equal("20", menu.Coins.myTextMesh!.Text);
        Assert.False(menu.CoinVideo.SceneObject.ActiveSelf);
        Assert.True(menu.Notice.ActiveSelf);
        Assert.True(menu.Gate.GetComponent<InterfaceButton>()!.Interactable); // checked in the same call
        Assert.True(menu.CoinVideo.adShown);

        // The total must stay at 20 rather than reach 40, and the completion line must be logged
        // just once.
        callback(ShowResult.Finished); // a duplicate result
        Assert.Equal(20, StoredCoins(host));
        Assert.Single(host.Log.Lines, l => l.Message == "Video completed.");
    }

    [Theory]
    [InlineData(ShowResult.Skipped, LogLevel.Info, "Video was skipped")]
    [InlineData(ShowResult.Failed, LogLevel.Error, "Video failed to show.")]
    public void A_coin_video_that_does_not_finish_grants_nothing(ShowResult result, LogLevel level, string line)
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var host = HostWith(videos);
        var menu = LoadMenu(host);
        host.Step();

        menu.CoinButton.OnClick.Invoke();
        videos.Deliver(result);

        // After a skip or a failure the button stays on screen and adShown stays false, so the
        // video is not used up.
        Assert.Equal(0, StoredCoins(host));
        Assert.True(menu.CoinVideo.SceneObject.ActiveSelf);
        Assert.False(menu.Notice.ActiveSelf);
        Assert.False(menu.CoinVideo.adShown);
        Assert.Contains(host.Log.Lines, l => l.Level == level && l.Message == line);
    }

    // ---- the continue offer through a video ----

    private static (MatchKit.Match Match, InterfaceButton Button) MatchWithVideoContinue(ScriptedVideoService videos)
    {
        // Filled in by the Extra callback, which has to run before the button is returned at the
        // end.
        InterfaceButton? button = null;
        var m = MatchKit.Start(new MatchKit.Options
        {
            Cannons = 2,
            Extra = (scene, match) =>
            {
                var o = scene.CreateObject("WatchVideo", match.Offer.SceneObject);
                button = o.AddComponent<InterfaceButton>();
                var offer = match.Offer;
                button.OnClick.Add(offer, x => x.StopCounting()); // the countdown waits while the video plays
                var video = o.AddComponent<RewardVideoButton>();
                // The two results take opposite paths: a finished video clears the field and plays
                // on, any other restarts the countdown that the click stopped.
                video.methodsAfterVideo.Add(offer, x => x.ClosePanelAndClearGameField());
                video.methodsIfNotFinished.Add(offer, x => x.StartCounting());
            },
        }, HostWith(videos));
        m.Host.Step();
        return (m, button!);
    }

    [Fact]
    public void A_finished_video_on_the_offer_continues_the_match()
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var (m, button) = MatchWithVideoContinue(videos);
        m.CatchAndOpenOffer();

        button.OnClick.Invoke();
        // Read after the click, once the countdown has been stopped. An equal value three seconds
        // later shows that no time was lost to the video.
        float left = m.Offer.timeLeft;
        m.Host.StepSeconds(3f); // the video plays
        Assert.Equal(left, m.Offer.timeLeft);
        videos.Deliver(ShowResult.Finished);
        m.Host.StepSeconds(8f);

        Assert.False(m.OfferIsOpen);
        // The extra life is spent by continuing. In the test below it is still available, because
        // that offer ran out unused.
        Assert.False(m.Manager.extraLifeAvailable);
        Assert.All(m.Cannons, c => Assert.True(!c.SceneObject.IsDestroyed && c.isFiring));
        Assert.False(m.GameOverIsOpen);
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_video_on_the_offer_that_does_not_finish_lets_the_countdown_run_out(ShowResult result)
    {
        GameStatics.Reset();
        var videos = new ScriptedVideoService();
        var (m, button) = MatchWithVideoContinue(videos);
        m.CatchAndOpenOffer();

        button.OnClick.Invoke();
        m.Host.StepSeconds(3f);
        videos.Deliver(result);
        // Checked straight after Deliver, before any step: the callback itself restarts the
        // countdown.
        Assert.True(m.Offer.IsCounting);
        m.Host.StepSeconds(6f);

        Assert.False(m.OfferIsOpen);
        Assert.True(m.Manager.extraLifeAvailable);
        // The offer closes first and the game-over panel is looked for after these further
        // seconds.
        m.Host.StepSeconds(8f);
        Assert.True(m.GameOverIsOpen);
    }
}
