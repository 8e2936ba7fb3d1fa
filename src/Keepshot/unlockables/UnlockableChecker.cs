using Keepshot.Engine;

namespace Keepshot;

/// <summary>Refreshes every preview, unlock offer and select button of the collection screen at once.</summary>
public sealed class UnlockableChecker : Component
{
    public List<UnlockableVisuals> unlockableImages = new();
    public List<UnlockPreference> unlockButtons = new();
    public List<UnlockableSelectButton> selectButtons = new();

    /// <summary>The lists hold what is active now; later or inactive components are not in them.</summary>
    protected override void OnFirstFrame()
    {
        unlockableImages.Clear();
        unlockButtons.Clear();
        selectButtons.Clear();
        Scene.FindAll(unlockableImages);
        Scene.FindAll(unlockButtons);
        Scene.FindAll(selectButtons);
    }

    public void CheckAllImages()
    {
        foreach (var image in unlockableImages) image.CheckUnlocked();
        foreach (var offer in unlockButtons) offer.CheckAlreadyUnlocked();
    }

    public void CheckAllSelectButtons()
    {
        foreach (var button in selectButtons) button.CheckActiveState();
    }

    public void DeactivateAllSelectButtons()
    {
        foreach (var button in selectButtons) button.SetUnlockableInactive();
    }
}
