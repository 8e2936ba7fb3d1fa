using Keepshot.Engine;

namespace Keepshot;

/// <summary>One look's unlock flag on the collection screen: unlocks it, owns it from the start, or hides an offer once owned.</summary>
public sealed class UnlockPreference : Component
{
    public string prefToSetToOne = "";
    public bool isStandardUnlocked;
    public bool disableObjectIfAlreadyUnlocked;
    public SceneObject? optionalObjectToDisable;

    protected override void OnFirstFrame()
    {
        if (isStandardUnlocked) Prefs.SetInt(prefToSetToOne, 1);
        CheckAlreadyUnlocked();
    }

    public void UnlockPrefNow() => Prefs.SetInt(prefToSetToOne, 1);

    /// <summary>Any flag but 0 counts as owned here.</summary>
    public void CheckAlreadyUnlocked()
    {
        if (!disableObjectIfAlreadyUnlocked || Prefs.GetInt(prefToSetToOne, 0) == 0) return;
        optionalObjectToDisable?.SetActive(false);
        SceneObject.SetActive(false);
    }
}
