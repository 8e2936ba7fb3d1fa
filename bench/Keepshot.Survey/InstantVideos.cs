using Keepshot.Engine;

namespace Keepshot.Survey;

/// <summary>A video service whose every video is ready and plays to its end at once.</summary>
internal sealed class InstantVideos : IRewardedVideoService
{
    public void Initialize(string gameId, bool testMode) { }
    public void AddListener(IRewardedVideoListener listener) { }
    public bool IsReady(string placement) => true;
    public void Show(string placement) => Show(placement, null);
    public void Show(string placement, Action<ShowResult>? onResult) => onResult?.Invoke(ShowResult.Finished);
}
