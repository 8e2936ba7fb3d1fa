/*
 * Connects code that wants a rewarded video with the service that plays it. OnCreated settles
 * which instance becomes Instance, and that one alone registers as listener and initialises the
 * service on its first frame. ShowRewardedAds stores three action lists and starts the video; the
 * service answers through OnFinish, which picks one list by result.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The game-wide wrapper of the rewarded-video service: initialises it, listens to it and runs the
/// action lists of the latest show request when a rewarded video ends.
/// </summary>
public sealed class AdsManager : Component, IRewardedVideoListener
{
    public static AdsManager? Instance { get; set; }

    public string gameID_Android = BuildSettings.AdGameIdAndroid;
    public string gameID_iOS = BuildSettings.AdGameIdApple;
    public string? usedGameID;
    public string rewardedAdsID = "rewardedVideo";
    public ActionList? eventsOnRewardedVideoFinished;
    public ActionList? eventsOnRewardedVideoSkipped;
    public ActionList? eventsOnRewardedVideoCanceled;

    protected override void OnCreated()
    {
        if (SceneSingleton.Claim(Instance, this)) Instance = this;
    }

    protected override void OnFirstFrame()
    {
        if (Instance != this) return;
        usedGameID = gameID_Android;
        var service = Game.Services.RewardedVideos;
        if (service == null) return;
        service.AddListener(this);
        service.Initialize(usedGameID, testMode: false);
    }

    public bool CanShowRewardedAds() => true;

    public void ShowRewardedAds(ActionList? finished, ActionList? skipped, ActionList? canceled)
    {
        // The lists are stored before Show because the answer can come inside that call:
        // LocalRewardedVideos reports Failed at once when no video is ready, and OnFinish then
        // reads the canceled list.
        eventsOnRewardedVideoFinished = finished;
        eventsOnRewardedVideoSkipped = skipped;
        eventsOnRewardedVideoCanceled = canceled;
        Game.Services.RewardedVideos?.Show(rewardedAdsID);
    }

    public void OnReady(string placement) { }
    public void OnError(string message) { }
    public void OnStart(string placement) { }

    public void OnFinish(string placement, ShowResult result)
    {
        if (placement != rewardedAdsID) return;
        // Failed runs the canceled list; a list that was passed as null runs nothing.
        var list = result switch
        {
            ShowResult.Failed => eventsOnRewardedVideoCanceled,
            ShowResult.Skipped => eventsOnRewardedVideoSkipped,
            ShowResult.Finished => eventsOnRewardedVideoFinished,
            _ => null,
        };
        list?.Invoke(Log);
    }
}
