using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// A look's select button: usable once the look is owned, highlighted while it is its group's selection,
/// and pressing it makes the look the one in use.
/// </summary>
public sealed class UnlockableSelectButton : Component
{
    public string optionalPrefNameOverride = "";
    public UnlockPreference? myUnlockPref;
    public string myPrefName = "";
    public Color activeColor = Color.White;
    public Color inactiveColor;
    public string unlockableGroup = PrefKeys.SelectedBall;
    public int unlockableGroupID;
    public SceneObject? selectParticles;

    protected override void OnCreated()
    {
        if (myUnlockPref == null)
        {
            var around = SceneObject.Parent ?? SceneObject;
            myUnlockPref = around.GetComponentInChildren<UnlockPreference>();
            if (myUnlockPref != null) myPrefName = myUnlockPref.prefToSetToOne;
        }
        if (optionalPrefNameOverride != "") myPrefName = optionalPrefNameOverride;
        inactiveColor = activeColor.WithAlpha(0f);
        CheckActiveState();
    }

    /// <summary>Usable when the flag is anything but 0; highlighted when its group's selection is this look.</summary>
    public void CheckActiveState()
    {
        GetComponent<InterfaceButton>()!.Interactable = Prefs.GetInt(myPrefName, 0) != 0;
        Image().Color = Prefs.GetInt(unlockableGroup, 0) == unlockableGroupID ? activeColor : inactiveColor;
    }

    public void SetUnlockableActive()
    {
        Scene.FindFirst<UnlockableChecker>()?.DeactivateAllSelectButtons();
        if (myPrefName != "") Prefs.SetInt(myPrefName, 1);
        else Log.Warning($"Select button '{Name}' has no unlock key; only its group selection was stored.");
        Prefs.SetInt(unlockableGroup, unlockableGroupID);
        Image().Color = activeColor;
        if (selectParticles == null) return;
        var effect = Game.Instantiate(selectParticles, Transform.Position, 0f, SceneObject);
        effect.Transform.LocalScale = Vector3.One;
    }

    public void SetUnlockableInactive() => Image().Color = inactiveColor;

    private InterfaceImage Image() => GetComponent<InterfaceImage>()!;
}
