using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The players' pause: Escape, a gamepad's start button or the pause button pause the match and open
/// the panel; resuming runs a short visible countdown first. The countdown outlasts the slowest fire
/// interval, so every cannon's old firing routine has ended before firing restarts and no cannon can
/// be made to fire faster by pausing quickly. Each pause is paired with exactly one resume.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;
    public TextLabel? countdownText;

    /// <summary>Scaled seconds between the resume press and play going on.</summary>
    public float resumeCountdownSeconds = 2f;

    /// <summary>The slowest fire interval of the match's tuning, in scaled seconds (a cannon at level 0).</summary>
    public float slowestTunedInterval = 1f;

    /// <summary>Pause when the window loses the focus or is minimised, so that nobody loses a match unseen.</summary>
    public bool pauseOnFocusLoss = true;

    private bool _paused;
    private bool _resuming;
    [NotCloned] private Key _pauseKey = KeyBindings.DefaultPause;

    protected override void OnFirstFrame() => ReloadKeys();

    /// <summary>Reads the pause key from the settings again. Escape always pauses as well: it is every screen's way back.</summary>
    public void ReloadKeys() => _pauseKey = KeyBindings.Pause(Game);
    private float _resumeLeft;

    public bool IsPaused => _paused;
    public bool IsResuming => _resuming;

    private readonly List<PlayerShootingScript> _cannons = new();

    /// <summary>
    /// The slowest fire interval the countdown must outlast, in scaled seconds: the longest wait any cannon
    /// of the scene can be in, read from the cannons themselves (scene data may set slower ones than the tuning).
    /// </summary>
    public float SlowestFireInterval
    {
        get
        {
            float slowest = slowestTunedInterval;
            _cannons.Clear();
            Scene.FindAll(_cannons);
            foreach (var c in _cannons) slowest = Math.Max(slowest, c.firingSpeed);
            _cannons.Clear();
            return slowest;
        }
    }

    protected override void OnUpdate()
    {
        var input = Game.Input;
        bool pressed = input.GetKeyDown(Key.Escape) || (_pauseKey != Key.Escape && input.GetKeyDown(_pauseKey));
        foreach (var pad in input.Gamepads) pressed |= pad.GetButtonDown(GamepadButton.Start);
        // Over the pause panel, the settings take the keys: Escape there closes them, it does not resume the match.
        if (pressed && Scene.FindFirst<SettingsMenu>() is { HoldsKeys: true }) pressed = false;
        if (pressed) Toggle();
        if (!Game.Input.HasFocus) HoldWhileUnfocused();
        if (!_resuming) return;
        _resumeLeft -= DeltaTime;
        if (countdownText != null) countdownText.Text = NumberFormat.General((int)MathF.Ceiling(MathF.Max(_resumeLeft, 0f)));
        if (_resumeLeft > 0f) return;
        _resuming = false;
        _paused = false;
        if (countdownText != null) countdownText.Enabled = false;
        Scene.FindFirst<PauseManager>()!.PauseGame(false);
    }

    /// <summary>
    /// The window is not in front: pause (or stop a running resume countdown) and wait for the player to resume.
    /// Attract mode plays on, as it is meant to be watched from afar.
    /// </summary>
    private void HoldWhileUnfocused()
    {
        if (!pauseOnFocusLoss || Scene.FindFirst<AttractModePlayer>() != null) return;
        if (_resuming)
        {
            Toggle();
            Log.Info("The window lost the focus: the resume countdown stopped.");
        }
        else if (!_paused && CanPause)
        {
            Pause();
            Log.Info("The window lost the focus: the match is paused.");
        }
    }

    public bool CanPause =>
        !_paused && Scene.FindFirst<GameManager>() is { playStopped: false } &&
        Scene.FindFirst<ExtraLifeForVideoButton>() is not { IsCounting: true };

    /// <summary>Pause when playing; start the resume countdown when paused; during the countdown, stay paused.</summary>
    public void Toggle()
    {
        if (_resuming)
        {
            _resuming = false;
            if (countdownText != null) countdownText.Enabled = false;
            SetPanel(true);
        }
        else if (_paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (!CanPause) return;
        _paused = true;
        Scene.FindFirst<PauseManager>()!.PauseGame(true);
        SetPanel(true);
    }

    public void Resume()
    {
        if (!_paused || _resuming) return;
        _resuming = true;
        _resumeLeft = Math.Max(resumeCountdownSeconds, SlowestFireInterval + 0.5f);
        SetPanel(false);
        if (countdownText != null)
        {
            countdownText.Enabled = true;
            countdownText.Text = NumberFormat.General((int)MathF.Ceiling(_resumeLeft));
        }
    }

    private void SetPanel(bool open) => panel?.GetComponent<Animator>()?.SetBool(PanelFlags.IsOpen, open);
}
