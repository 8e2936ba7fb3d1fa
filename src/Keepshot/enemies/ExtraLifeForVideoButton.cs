using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The continue offer: a six-second countdown after a catch. Taken up, it clears the field, halves
/// the rest, winds the match clock back and resumes after a one-second freeze; otherwise the players are destroyed.
/// </summary>
public sealed class ExtraLifeForVideoButton : Component
{
    public TextLabel? timerTextMesh;
    public InterfaceImage? timerIndicatorImage;
    public float timeLeft = 6f;
    private bool isCounting;

    /// <summary>Declined, run out or used: the offer has had its answer, and a late second one is refused.</summary>
    private bool isDecided;

    private readonly List<EnemyHealth> _enemies = new();

    public bool IsCounting => isCounting;
    public bool IsDecided => isDecided;

    protected override void OnUpdate()
    {
        if (!isCounting) return;
        timeLeft -= DeltaTime;
        int shown = (int)MathF.Ceiling(timeLeft);
        if (timerTextMesh != null) timerTextMesh.Text = NumberFormat.General(shown);
        Tick(shown);
        if (timerIndicatorImage != null)
        {
            float frac = timeLeft % 1f;
            if (frac < 0) frac += 1f;
            timerIndicatorImage.FillAmount = Math.Clamp(1f - frac, 0f, 1f);
        }
        if (timeLeft <= 0f)
        {
            isCounting = false;
            KillPlayersAndShowScore();
        }
    }

    /// <summary>A tick for each second shown, higher for the last three.</summary>
    private void Tick(int shown)
    {
        if (shown == _lastTick || shown <= 0) return;
        _lastTick = shown;
        var sounds = GameSounds.In(Scene);
        sounds?.Play(sounds.countdownTick, 0.7f, shown <= 3 ? 1.35f : 1f);
    }

    [NotCloned] private int _lastTick = int.MinValue;

    public void StartCounting() => isCounting = !isDecided;
    public void StopCounting() => isCounting = false;

    private Animator PanelAnimator => SceneObject.GetComponentInParent<Animator>()!;

    public void KillPlayersAndShowScore()
    {
        if (!Decide("declined")) return;
        PanelAnimator.SetBool(PanelFlags.IsOpen, false);
        isCounting = false;
        Scene.FindFirst<GameManager>()!.LetEnemyKillPlayers();
    }

    public void ClosePanelAndClearGameField()
    {
        // A reward that arrives after the offer was declined would clear a field whose fortress is gone.
        if (!Decide("taken")) return;
        Scene.FindFirst<KillEnemiesInArea>()?.KillEnemies();
        PanelAnimator.SetBool(PanelFlags.IsOpen, false);
        // The offer is used up: a countdown left running would end the resumed match when it ran out.
        isCounting = false;
        Scene.FindFirst<PauseManager>()?.PauseGame(false);
        Scene.FindFirst<GameManager>()!.extraLifeAvailable = false;
        var spawner = Scene.FindFirst<EnemySpawner>();
        if (spawner != null) spawner.currentTime = Math.Max(spawner.currentTime - 40f, 10f);
        HalfAllEnemyHealth();
        StartRoutine(StopAndRestartShooting());
    }

    private bool Decide(string answer)
    {
        if (isDecided)
        {
            Log.Warning($"The continue offer was already answered; it cannot also be {answer}.");
            return false;
        }
        isDecided = true;
        return true;
    }

    private void HalfAllEnemyHealth()
    {
        _enemies.Clear();
        Scene.FindAll(_enemies);
        foreach (var e in _enemies)
            if (e.Exists()) e.DecreaseHealth(e.health * 0.5f);
        _enemies.Clear();
    }

    private IEnumerator StopAndRestartShooting()
    {
        var pause = Scene.FindFirst<PauseManager>();
        pause?.PauseGame(true);
        yield return Wait.Seconds(1f);
        pause?.PauseGame(false);
        // Play goes on only now: a pause menu opened during the freeze would be resumed under the players' feet.
        if (Scene.FindFirst<GameManager>() is { } match) match.playStopped = false;
    }
}
