using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The game service of a re-run: it signs in after the same short wait as the desktop's local profile, keeps no
/// score and opens no board. Nothing it does reaches the match's state; it only answers the calls the match makes.
/// </summary>
public sealed class ReplayGameService(ILog log) : IGameService, ILocalService
{
    /// <summary>Real seconds a sign-in takes, as the desktop's local profile takes them.</summary>
    public const float SignInDelay = 0.6f;

    private readonly List<(float Due, Action Call)> _pending = new();
    private float _clock;
    private bool _activated;

    public bool IsAuthenticated { get; private set; }

    public void SetDebugLogging(bool on) { }

    public void Activate() => _activated = true;

    public void Authenticate(Action<bool> onResult) => Later(SignInDelay, () =>
    {
        IsAuthenticated = true;
        onResult(true);
    });

    // As on the local profile: before a sign-in attempt has activated the client, signing out does nothing.
    public void SignOut()
    {
        if (_activated) IsAuthenticated = false;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onResult) => Later(0, () => onResult(false));

    public void ShowAllLeaderboards() { }

    public void ShowLeaderboard(string leaderboardId) { }

    public void Update(float realSeconds)
    {
        _clock += Math.Max(0, realSeconds);
        for (int i = 0; i < _pending.Count;)
        {
            if (_pending[i].Due > _clock) { i++; continue; }
            var call = _pending[i].Call;
            _pending.RemoveAt(i);
            CallbackGuard.Run(log, call, static c => c(), "as a game service callback");
        }
    }

    private void Later(float seconds, Action call) => _pending.Add((_clock + seconds, call));
}
