using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Rewarded videos on the desktop: a short in-game intermission with a progress bar and a skip
/// control, reporting finished, skipped or failed through the same results a real service gives.
/// Videos are ready a moment after initialisation; nothing is fetched from anywhere.
/// </summary>
public sealed class LocalRewardedVideos : IRewardedVideoService, ILocalService
{
    /// <summary>Real seconds after initialisation until the first video is ready.</summary>
    public const float ReadyDelay = 1f;

    /// <summary>Length of the intermission, in real seconds.</summary>
    public const float VideoSeconds = 5f;

    private readonly List<IRewardedVideoListener> _listeners = new();
    private readonly ILog _log;
    private Game? _game;
    private float _clock;
    private float? _readyAt;
    private IntermissionOverlay? _playing;

    public LocalRewardedVideos(ILog log) => _log = log;

    /// <summary>The game the intermission is shown in.</summary>
    public void Attach(Game game) => _game = game;

    public bool IsShowing => _playing != null;

    /// <summary>The service's own clock and the moment a video is ready (null before initialisation): what a replay keeps of it.</summary>
    public (float Clock, float? ReadyAt) Readiness => (_clock, _readyAt);

    /// <summary>Starts a replay's service where the recorded one was (see <see cref="Readiness"/>).</summary>
    public void RestoreReadiness(float clock, float? readyAt)
    {
        _clock = float.IsFinite(clock) ? Math.Max(0f, clock) : 0f;
        _readyAt = readyAt is { } at && float.IsFinite(at) ? at : null;
    }

    public void Initialize(string gameId, bool testMode) => _readyAt ??= _clock + ReadyDelay;

    public void AddListener(IRewardedVideoListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public bool IsReady(string placement) => _readyAt is { } at && _clock >= at && _playing == null && _game != null;

    public void Show(string placement) => Show(placement, null);

    public void Show(string placement, Action<ShowResult>? onResult)
    {
        if (!IsReady(placement))
        {
            _log.Warning("A rewarded video was asked for while none is ready.");
            Report(placement, ShowResult.Failed, onResult);
            return;
        }
        foreach (var l in _listeners.ToArray()) Safe(() => l.OnStart(placement));
        _playing = IntermissionOverlay.Open(_game!, VideoSeconds, result =>
        {
            _playing = null;
            Report(placement, result, onResult);
        });
    }

    private void Report(string placement, ShowResult result, Action<ShowResult>? onResult)
    {
        if (onResult != null) Safe(() => onResult(result));
        foreach (var l in _listeners.ToArray()) Safe(() => l.OnFinish(placement, result));
    }

    public void Update(float realSeconds) => _clock += Math.Max(0, realSeconds);

    private void Safe(Action a) => CallbackGuard.Run(_log, a, static call => call(), "as a rewarded video callback");
}
