using Keepshot.Engine;

namespace Keepshot;

/// <summary>The match score; at the end of a lost match it fills the end texts, keeps the best score, reports and logs the match.</summary>
public sealed class ScoreText : Component
{
    public int currentScore;
    [NotCloned] private TextLabel? myTextMesh;
    public bool gameIsRunning = true;

    protected override void OnFirstFrame() => myTextMesh = GetComponent<TextLabel>();

    public void IncreaseScore(int value)
    {
        if (!gameIsRunning) return;
        currentScore += value;
        // Written out only when drawn: a bomb's blast scores a dozen times in one step.
        (myTextMesh ??= GetComponent<TextLabel>())!.SetWholeNumber(currentScore);
    }

    /// <summary>The roster index the final score counted for, once <see cref="SetWinningScore"/> has run; −1 before.</summary>
    public int FinalRosterIndex { get; private set; } = -1;

    public void SetGameIsRunning(bool value) => gameIsRunning = value;

    public void IncreaseVisualSize() => GetComponent<Animator>()?.SetBool(PanelFlags.IsOpen, true);

    public void SetWinningScore()
    {
        Scene.Find(ObjectNames.EndScoreText)!.GetComponent<TextLabel>()!.Text = "Score: " + NumberFormat.General(currentScore);
        var roster = GameModeManager.instance!;
        int index = roster.GetPlayerCount() + roster.numberOfBots - 1;
        FinalRosterIndex = index;
        var key = PrefKeys.Highscore(index);
        // One step: the best is compared and raised where it is kept, so a record set meanwhile is never lowered.
        int best = Prefs.RaiseInt(key, currentScore, 0);
        Scene.Find(ObjectNames.BestScoreText)!.GetComponent<TextLabel>()!.Text = "Best: " + NumberFormat.General(best);
        if (currentScore > best) Scene.Find(ObjectNames.NewHighScoreText)!.GetComponent<TextLabel>()!.Enabled = true;
        var sounds = GameSounds.In(Scene);
        sounds?.Play(currentScore > best ? sounds.newBest : sounds.gameOver);
        if (currentScore >= 1)
        {
            var board = BuildSettings.LeaderboardFor(index);
            if (board != null) Game.Services.GameService?.ReportScore(currentScore, board, static _ => { });
        }
        Game.Services.Analytics?.CustomEvent("gameOver", new Dictionary<string, object>
        {
            ["playercount"] = index,
            ["points"] = currentScore,
        });
    }
}
