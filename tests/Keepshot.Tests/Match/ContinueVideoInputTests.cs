using Keepshot.Desktop;
using Keepshot.Engine;
using static Keepshot.Tests.NavKit;

namespace Keepshot.Tests.Match;

/// <summary>The desktop's video intermission over a real match's continue offer, driven by keys and a pad.</summary>
[Collection(GameCollection.Name)]
public class ContinueVideoInputTests
{
    private sealed class Run
    {
        public required HeadlessHost Host;
        public required LocalRewardedVideos Videos;
        public required ExtraLifeForVideoButton Offer;
        public GameManager Match => Host.Scene.FindFirst<GameManager>()!;
        public bool FortressStands => Host.Scene.FindWithTag(Tags.Fortress) != null;
        public bool GameOverIsOpen => Host.Scene.Find(ObjectNames.GameOverPanel)!.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen);

        /// <summary>Frames of the game with the local services told of the time, as the desktop loop does.</summary>
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                Videos.Update(HeadlessHost.DefaultDelta);
            }
        }

        public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

        public void Press(Key key)
        {
            Host.Input.QueueKey(key, true);
            Host.Input.QueueKey(key, false);
            Step();
        }

        public void PressPad(GamepadButton button)
        {
            Host.Input.QueueGamepadButton(Pad, button, true);
            Step();
            Host.Input.QueueGamepadButton(Pad, button, false);
            Step();
        }
    }

    /// <summary>A one-player match brought to its continue offer by moving the first enemy onto the cannon.</summary>
    private static Run AtTheOffer()
    {
        GameStatics.Reset();
        var log = new MemoryLog();
        var videos = new LocalRewardedVideos(log);
        var host = new HeadlessHost(new GameSetup { Seed = 5, Log = log, Services = new OnlineServices { RewardedVideos = videos } }, 1600, 900);
        videos.Attach(host.Game);
        GameScenes.RegisterAll(host.Game);
        host.Game.Prefs.SetInt(PrefKeys.PlayerCount, 0);
        host.Game.LoadSceneNow(MatchScene.NameFor(1));
        var run = new Run { Host = host, Videos = videos, Offer = host.Scene.FindFirst<ExtraLifeForVideoButton>()! };
        run.StepSeconds(2f);
        var cannon = host.Scene.FindAll<PlayerShootingScript>().First(c => c.IsActiveAndEnabled);
        for (int i = 0; i < 60 * 60 && !run.Offer.IsCounting; i++)
        {
            var enemy = host.Scene.FindWithTag(Tags.Enemy);
            if (enemy != null && !run.Match.playStopped) enemy.Transform.Position = cannon.Transform.Position;
            run.Step();
        }
        Assert.True(run.Offer.IsCounting, "the continue offer never opened");
        run.StepSeconds(0.5f); // the panel has opened
        return run;
    }

    private static void StartTheVideo(Run run)
    {
        run.Press(Key.Enter); // the first key shows the focus, on "Watch video"
        Assert.Equal("WatchVideo", FocusedName(run.Host));
        run.Press(Key.Enter);
        Assert.True(run.Videos.IsShowing, "the video should be playing");
        Assert.False(run.Offer.IsCounting);
    }

    public static TheoryData<string> SkipInputs => new() { "Enter", "Space", "Escape", "PadA", "PadB" };

    [Theory]
    [MemberData(nameof(SkipInputs))]
    public void During_the_video_Enter_or_Escape_and_A_or_B_mean_Skip_and_the_offer_behind_waits(string input)
    {
        var run = AtTheOffer();
        if (input.StartsWith("Pad", StringComparison.Ordinal)) AddPad(run.Host);
        StartTheVideo(run);
        run.Step(3);
        Assert.Equal("Skip", FocusedName(run.Host)); // the focus frame is on the video's own control

        // Tab and the arrows cannot reach the offer's controls behind the video.
        run.Press(Key.Tab);
        run.Press(Key.Right);
        Assert.Equal("Skip", FocusedName(run.Host));

        switch (input)
        {
            case "Enter": run.Press(Key.Enter); break;
            case "Space": run.Press(Key.Space); break;
            case "Escape": run.Press(Key.Escape); break;
            case "PadA": run.PressPad(GamepadButton.South); break;
            case "PadB": run.PressPad(GamepadButton.East); break;
        }

        Assert.False(run.Videos.IsShowing);
        Assert.Contains(run.Host.Log.Warnings, w => w.Contains("Video was skipped", StringComparison.Ordinal));
        Assert.True(run.Offer.IsCounting, "a skipped video leaves the offer counting");
        Assert.False(run.Offer.IsDecided);
        Assert.True(run.FortressStands);
        Assert.True(run.Match.extraLifeAvailable);

        // The offer then runs out as usual and the match ends with its panel.
        run.StepSeconds(18f);
        Assert.True(run.GameOverIsOpen);
        Assert.Empty(run.Host.Log.Errors);
    }

    [Fact]
    public void A_video_watched_to_its_end_continues_the_match()
    {
        var run = AtTheOffer();
        StartTheVideo(run);
        run.StepSeconds(LocalRewardedVideos.VideoSeconds + 0.2f);
        Assert.False(run.Videos.IsShowing);
        Assert.True(run.Offer.IsDecided);
        Assert.False(run.Match.extraLifeAvailable);
        run.StepSeconds(1.5f);
        Assert.False(run.Match.playStopped);
        Assert.True(run.FortressStands);
        Assert.Empty(run.Host.Log.Errors);
    }

    [Fact]
    public void A_reward_that_comes_after_the_offer_was_declined_is_not_applied()
    {
        GameStatics.Reset();
        var m = MatchKit.Start(new MatchKit.Options { Cannons = 2 });
        m.Host.Step();
        m.CatchAndOpenOffer();

        m.Offer.KillPlayersAndShowScore();
        m.Offer.ClosePanelAndClearGameField(); // a video result arriving late
        m.Offer.StartCounting();
        m.Host.StepSeconds(12f);

        Assert.True(m.Manager.extraLifeAvailable);
        Assert.True(m.Manager.playStopped);
        Assert.False(m.Offer.IsCounting);
        Assert.True(m.GameOverIsOpen);
        Assert.Contains(m.Host.Log.Warnings, w => w.Contains("already answered", StringComparison.Ordinal));
        Assert.Empty(m.Host.Log.Errors);
    }
}
