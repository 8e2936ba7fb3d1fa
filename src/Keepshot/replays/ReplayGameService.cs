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

    private readonly DelayedCalls _calls = new(log);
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

    public void Update(float realSeconds) => _calls.Advance(realSeconds);

    private void Later(float seconds, Action call) => _calls.After(seconds, call);
}
