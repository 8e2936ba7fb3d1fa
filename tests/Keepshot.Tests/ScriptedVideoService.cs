using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>A rewarded-video service the test drives: it says which placements are ready and delivers each show's result when told.</summary>
internal sealed class ScriptedVideoService : IRewardedVideoService
{
    private readonly List<Action<ShowResult>> _waiting = new();

    public HashSet<string> ReadyPlacements { get; } = new();
    public List<string> Initialised { get; } = new();
    public List<IRewardedVideoListener> Listeners { get; } = new();

    /// <summary>Placements shown, in order; the ones with a result callback end in "+callback".</summary>
    public List<string> Shows { get; } = new();

    public int Waiting => _waiting.Count;

    public void Initialize(string gameId, bool testMode) => Initialised.Add(testMode ? gameId + " (test)" : gameId);
    public void AddListener(IRewardedVideoListener listener) => Listeners.Add(listener);
    public bool IsReady(string placement) => ReadyPlacements.Contains(placement);
    public void Show(string placement) => Shows.Add(placement);

    public void Show(string placement, Action<ShowResult> onResult)
    {
        Shows.Add(placement + "+callback");
        _waiting.Add(onResult);
    }

    /// <summary>Ends the oldest show that waits for its result; returns its callback, so a test can call it twice.</summary>
    public Action<ShowResult> Deliver(ShowResult result)
    {
        Assert.NotEmpty(_waiting);
        var callback = _waiting[0];
        _waiting.RemoveAt(0);
        callback(result);
        return callback;
    }

    /// <summary>The service's finish notification to every listener.</summary>
    public void NotifyFinish(string placement, ShowResult result)
    {
        foreach (var l in Listeners) l.OnFinish(placement, result);
    }
}
