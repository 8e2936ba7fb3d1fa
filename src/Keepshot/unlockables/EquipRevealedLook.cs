using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Offers the look the unlock box has just revealed: the "Equip" button shows once a preview opens, and
/// pressing it makes that look the one in use (as its select button in the collection would), then says so.
/// </summary>
public sealed class EquipRevealedLook : Component
{
    public const string EquipCaption = "Equip", EquippedCaption = "Equipped";

    public CoinUnlockManager? manager;
    public InterfaceButton? button;
    public TextLabel? caption;

    /// <summary>For each of the manager's previews: the selection key of its group and the look's number there.</summary>
    public string[] groups = [];
    public int[] looks = [];

    [NotCloned] private int _revealed = -1;

    public int Revealed => _revealed;

    protected override void OnFirstFrame() => button?.SceneObject.SetActive(false);

    protected override void OnUpdate()
    {
        if (_revealed >= 0 || manager == null || button == null) return;
        var previews = manager.allRelatedUnlockableObjects;
        for (int i = 0; i < previews.Length && i < groups.Length && i < looks.Length; i++)
        {
            if (previews[i].GetComponent<Animator>()?.GetBool(PanelFlags.IsOpen) != true) continue;
            _revealed = i;
            button.SceneObject.SetActive(true);
            button.Interactable = true;
            if (caption != null) caption.Text = EquipCaption;
            return;
        }
    }

    public void Equip()
    {
        if (_revealed < 0 || _revealed >= groups.Length) return;
        Prefs.SetInt(groups[_revealed], looks[_revealed]);
        Log.Info($"Equipped the revealed look: '{groups[_revealed]}' = {looks[_revealed]}.");
        if (button != null) button.Interactable = false;
        if (caption != null) caption.Text = EquippedCaption;
    }
}
