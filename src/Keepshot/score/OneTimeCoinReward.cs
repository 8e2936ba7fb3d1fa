using Keepshot.Engine;

namespace Keepshot;

/// <summary>Gives a one-time coin gift the first time its scene starts after install (or after the store was wiped).</summary>
public sealed class OneTimeCoinReward : Component
{
    public string rewardPatchCode = "AprilReward";
    public int rewardAmount = 100;
    public SceneObject? canvasToActivate;
    public DisableOnFewCoins? buttonToCheck;

    protected override void OnFirstFrame()
    {
        if (Prefs.GetInt(rewardPatchCode, PrefKeys.NeverGiven) != PrefKeys.NeverGiven) return;
        canvasToActivate?.SetActive(true);
        // Together: coins saved without the marker would be given again at the next start.
        Prefs.Together(() =>
        {
            Scene.FindFirst<CoinsText>()!.AddCoins(rewardAmount);
            Prefs.SetInt(rewardPatchCode, 1);
        });
        buttonToCheck?.CheckCoinsAvailable();
    }
}
