using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Watches that a match which stopped at a catch goes on: within seconds it either resumes (a continue)
/// or reaches its game-over panel. One that stays stopped far longer than that sequence can take has
/// stalled: it says so once as an error, with the run's seed and frame to play it again, and an
/// attract-mode run starts the match over so a soak keeps going.
/// </summary>
public sealed class MatchWatchdog : Component
{
    /// <summary>
    /// Scaled seconds a match may stand stopped without reaching its panel. The longest honest stop is the
    /// two seconds before the offer, its six-second countdown, a video and the kill sequence: well under this.
    /// </summary>
    public float stallSeconds = 60f;

    /// <summary>Start a stalled match over (attract mode), so that a soak keeps playing.</summary>
    public bool restartStalledMatch;

    private float _stoppedFor;
    private bool _reported;

    /// <summary>Whether this match has been reported as stalled (once at most).</summary>
    public bool HasReported => _reported;

    protected override void OnUpdate()
    {
        var match = Scene.FindFirst<GameManager>();
        // The panel is looked for only once play stopped: a name search of the whole scene every frame of play is
        // a cost the running match does not need.
        if (match is not { playStopped: true } || Scene.Find(ObjectNames.GameOverPanel)?.GetComponent<Animator>() is not { } panel ||
            panel.GetBool(PanelFlags.IsOpen))
        {
            _stoppedFor = 0f;
            return;
        }
        _stoppedFor += DeltaTime;
        if (_stoppedFor < stallSeconds || _reported) return;
        _reported = true;
        var offer = Scene.FindFirst<ExtraLifeForVideoButton>();
        Log.Error($"Match stalled: {Scene.Name}, seed {Random.Seed}, frame {Clock.FrameCount}: stopped for {stallSeconds:F0} s of game time " +
                  $"without a continue or its game-over panel (offer counting: {offer?.IsCounting == true}, answered: {offer?.IsDecided == true}, " +
                  $"extra life left: {match.extraLifeAvailable}).");
        if (restartStalledMatch) Game.LoadScene(Scene.Name);
    }
}
