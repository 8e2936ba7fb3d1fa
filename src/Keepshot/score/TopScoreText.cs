using Keepshot.Engine;

namespace Keepshot;

/// <summary>Shows the stored best of the stored player selection (without bots), once.</summary>
public sealed class TopScoreText : Component
{
    protected override void OnFirstFrame()
    {
        int selection = Prefs.GetInt(PrefKeys.PlayerCount, 0);
        int best = Prefs.GetInt(PrefKeys.Highscore(selection), 0);
        GetComponent<TextLabel>()!.Text = "Top\n" + NumberFormat.General(best);
    }
}
