/*
 * Ties one button to the rewarded-video service: the first frame hooks the click and initialises
 * the service, each later update enables the button only while a video is ready, and a click shows
 * it. The result comes back through a callback passed with the request, so it reaches this
 * button's own lists.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>A button that plays a rewarded video and runs its action list for every finished one.</summary>
public sealed class RewardVideoButton : Component
{
    public string gameID_Android = BuildSettings.AdGameIdAndroid;
    public string gameID_IOS = BuildSettings.AdGameIdApple;
    [NotCloned] public InterfaceButton? m_Button;
    public string placementId = "rewardedVideo";
    public ActionList methodsAfterVideo = new();

    /// <summary>Run when a video is skipped or fails (the continue offer resumes its countdown).</summary>
    public ActionList methodsIfNotFinished = new();

    protected override void OnFirstFrame()
    {
        m_Button = GetComponent<InterfaceButton>();
        m_Button?.OnClick.Add(this, b => b.ShowAd());
        // Other components may initialise the service too; LocalRewardedVideos keeps the ready
        // time set by the first call.
        Game.Services.RewardedVideos?.Initialize(gameID_Android, testMode: false);
    }

    protected override void OnUpdate()
    {
        if (m_Button == null) return;
        // Asked again each frame because readiness changes: LocalRewardedVideos is not ready while
        // a video plays. Without a service the button stays disabled.
        m_Button.Interactable = Game.Services.RewardedVideos?.IsReady(placementId) == true;
    }

    public void ShowAd() => Game.Services.RewardedVideos?.Show(placementId, OnResult);

    private void OnResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("Video failed to show");
                methodsIfNotFinished.Invoke(Log);
                break;
            case ShowResult.Skipped:
                Log.Warning("Video was skipped - Do NOT reward the player");
                methodsIfNotFinished.Invoke(Log);
                break;
            case ShowResult.Finished:
                Log.Info("Video completed - Offer a reward to the player");
                methodsAfterVideo.Invoke(Log);
                break;
        }
    }
}
