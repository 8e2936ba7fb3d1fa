namespace Keepshot.Engine;

/// <summary>Outcome of one rewarded video show.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>Notifications of the ad service to a listener.</summary>
public interface IRewardedVideoListener
{
    void OnReady(string placement);
    void OnError(string message);
    void OnStart(string placement);
    void OnFinish(string placement, ShowResult result);
}

/// <summary>The rewarded-video service. Callbacks arrive on the game thread.</summary>
public interface IRewardedVideoService
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IRewardedVideoListener listener);
    bool IsReady(string placement);
    void Show(string placement);
    void Show(string placement, Action<ShowResult> onResult);
}
