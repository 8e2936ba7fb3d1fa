using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Unlocks one random still-locked look for 100 coins, once per visit of its scene.</summary>
public sealed class CoinUnlockManager : Component
{
    public const int UnlockPrice = 100;
    public const string NothingLeftText = "Whoops, you have already unlocked everything :)";

    public string[] allUnlockableStrings = Array.Empty<string>();
    public SceneObject[] allRelatedUnlockableObjects = Array.Empty<SceneObject>();
    public List<string> stillLockedStrings = new();
    public List<SceneObject> stillLockedObjects = new();
    public bool hasUnlockedItem;

    protected override void OnFirstFrame() => FillLockedArrays();

    /// <summary>Collects the looks whose flag is 0 (or absent), in the order of the key list.</summary>
    public void FillLockedArrays()
    {
        stillLockedStrings = new List<string>();
        stillLockedObjects = new List<SceneObject>();
        for (int i = 0; i < allUnlockableStrings.Length; i++)
        {
            var key = allUnlockableStrings[i];
            if (Prefs.GetInt(key, 0) != 0) continue;
            Log.Info(key + " is still locked");
            stillLockedStrings.Add(key);
            stillLockedObjects.Add(allRelatedUnlockableObjects[i]);
        }
        Log.Info("Locked objects count: " + NumberFormat.General(stillLockedStrings.Count));
    }

    public void UnlockRandomObjectFromList()
    {
        if (hasUnlockedItem) return;
        hasUnlockedItem = true;
        var info = Scene.Find(ObjectNames.InfoText);
        if (stillLockedStrings.Count == 0)
        {
            var label = info?.GetComponent<TextLabel>();
            if (label != null) label.Text = NothingLeftText;
            return;
        }
        int i = Random.Range(0, stillLockedStrings.Count);
        // The look and its price are one change of the store: a crash can't leave a look unlocked for free.
        Prefs.Together(() =>
        {
            Prefs.SetInt(stillLockedStrings[i], 1);
            var preview = stillLockedObjects[i];
            preview.Transform.Position = Vector3.Zero;
            preview.GetComponent<Animator>()?.SetBool(PanelFlags.IsOpen, true);
            info?.SetActive(false);
            Prefs.AddInt(PrefKeys.Coins, -UnlockPrice, 0);
        });
    }
}
