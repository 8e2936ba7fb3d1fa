using Keepshot.Engine;

namespace Keepshot;

/// <summary>Gives a ball look once, the first time its scene starts after install (or after the store was wiped).</summary>
public sealed class OneTimeBallReward : Component
{
    public string rewardPatchCode = "AprilReward";
    public string ballPrefKey = "Easter2018";
    public SceneObject? canvasToActivate;

    protected override void OnFirstFrame()
    {
        if (Prefs.GetInt(rewardPatchCode, PrefKeys.NeverGiven) != PrefKeys.NeverGiven) return;
        canvasToActivate?.SetActive(true);
        // Together: a marker saved without the ball would take the gift away for good.
        Prefs.Together(() =>
        {
            Prefs.SetInt(rewardPatchCode, 1);
            Prefs.SetInt(ballPrefKey, 1);
        });
    }
}
