using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The player's answer to sharing anonymous play statistics, asked once (only when the analytics service
/// would send them off this computer) and changeable from the menu. The answer lives in "ShareStatistics";
/// until it is given nothing is shared.
/// </summary>
public sealed class StatisticsConsent : Component
{
    public const string Question = "Share anonymous play statistics?";
    public const string SharedText = "Statistics: shared";
    public const string NotSharedText = "Statistics: not shared";

    /// <summary>Switched on to ask for the notice (the notice sequence opens it in its turn).</summary>
    public SceneObject? canvasToActivate;

    /// <summary>The menu's switch label, kept up to date with the answer; hidden when nothing would be shared anyway.</summary>
    public TextLabel? switchText;
    public SceneObject? switchObject;

    private IAnalyticsService? Analytics => Game.Services.Analytics;

    public bool IsAsked => Analytics?.NeedsConsent == true;

    public bool IsSharing => Prefs.GetInt(PrefKeys.ShareStatistics, PrefKeys.NeverGiven) == 1;

    protected override void OnFirstFrame()
    {
        if (switchObject != null) switchObject.SetActive(IsAsked);
        if (IsAsked && Prefs.GetInt(PrefKeys.ShareStatistics, PrefKeys.NeverGiven) == PrefKeys.NeverGiven && canvasToActivate != null)
            canvasToActivate.SetActive(true);
        ShowAnswer();
    }

    public void Agree() => Answer(true);

    public void Decline() => Answer(false);

    /// <summary>Bound to the menu's switch.</summary>
    public void Toggle() => Answer(!IsSharing);

    private void Answer(bool share)
    {
        Prefs.SetInt(PrefKeys.ShareStatistics, share ? 1 : 0);
        Log.Info(share ? "The player shares anonymous play statistics." : "The player does not share play statistics.");
        Analytics?.SetConsent(share);
        ShowAnswer();
    }

    private void ShowAnswer()
    {
        if (switchText != null) switchText.Text = IsSharing ? SharedText : NotSharedText;
    }
}
