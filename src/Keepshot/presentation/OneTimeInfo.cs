using Keepshot.Engine;

namespace Keepshot;

/// <summary>Shows a notice once, the first time its scene starts after install (or after the store was wiped).</summary>
public sealed class OneTimeInfo : Component
{
    public string rewardPatchCode = "InfoSocialShare.4.2018";
    public SceneObject? canvasToActivate;

    protected override void OnFirstFrame()
    {
        if (Prefs.GetInt(rewardPatchCode, PrefKeys.NeverGiven) != PrefKeys.NeverGiven) return;
        canvasToActivate?.SetActive(true);
        Prefs.SetInt(rewardPatchCode, 1);
    }
}
