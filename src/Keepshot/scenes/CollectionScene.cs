using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The collection of looks: a card per ball and cannon look with its preview (grey while locked), a lock
/// that goes once the look is owned, and a select button; the chosen look of each group is highlighted.
/// A preview is made of white-to-black layers tinted in the look's colours, so each layer's grey tint
/// while locked shows the look in grey; the lock also dims it, which keeps white looks apart too.
/// </summary>
public static class CollectionScene
{
    public const float CardWidth = 210f, CardHeight = 250f;

    /// <summary>What a locked card says about getting its look.</summary>
    public const string LockedHint = "Unlock box";

    public static void Build(Scene scene)
    {
        var art = GameArt.Library;
        scene.CreateObject("GameModeManager").AddComponent<GameModeManager>();
        scene.CreateObject("RequiredPreferences").AddComponent<InitializeRequiredPreferences>();
        PlayField.Build(scene, PlayField.PlainEdge);
        scene.CreateObject("Checker").AddComponent<UnlockableChecker>();

        var canvas = Ui.Canvas(scene, "Collection", 10);
        Ui.Text(canvas, "Title", "YOUR LOOKS", 90, Palette.TextPrimary, Ui.Top, new Vector2(0, -80), new Vector2(1000, 110));
        Row(canvas, "Balls", "BALLS", PrefKeys.SelectedBall, LookCatalog.BallCount, 230, LookCatalog.BallPreview, LookCatalog.BallKey, LookCatalog.BallTitle, new Vector2(110, 110));
        Row(canvas, "Cannons", "CANNONS", PrefKeys.SelectedCannon, LookCatalog.CannonCount, -150, LookCatalog.CannonPreview, LookCatalog.CannonKey, LookCatalog.CannonTitle, new Vector2(170, 92));

        var loader = canvas.AddComponent<LoadLevel>();
        var back = Ui.Button(canvas, "Back", "Menu", Ui.BottomLeft, new Vector2(60, 60), new Vector2(260, 100), Palette.AccentPrimary, art.Icon(IconKind.Exit));
        back.SceneObject.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        back.OnClick.Add(loader, l => l.LoadLevelNow(SceneNames.Menu));
        Ui.Navigable(canvas, back);
        ResetProgress.AddButton(canvas, loader);
        // Room for the whole caption beside its icon (it is anchored at the right, so it grows leftwards).
        canvas.FindChild("Reset")!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(440, 100);
        scene.CreateObject("RefreshSelectButtons").AddComponent<RefreshSelectButtonsOnStart>();
    }

    private static void Row(SceneObject canvas, string name, string title, string group, int count, float y,
        Func<int, IReadOnlyList<LookLayer>> preview, Func<int, string> key, Func<int, string> lookName, Vector2 previewSize)
    {
        float width = count * (CardWidth + 20) - 20;
        var row = Ui.Element(canvas, name, Ui.Center, new Vector2(0, y), new Vector2(width, CardHeight), Ui.Center);
        Ui.Text(row, "Heading", title, 44, Palette.TextSecondary, Ui.TopLeft, new Vector2(0, 60), new Vector2(400, 60), TextAlignment.Left)
            .SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        for (int i = 0; i < count; i++)
            Card(row, i, group, new Vector2(i * (CardWidth + 20), 0), preview(i), key(i), lookName(i), previewSize);
    }

    /// <summary>Dimming of a locked card's preview: the card's own colour laid over it at this opacity.</summary>
    public const float LockedDimming = 0.45f;

    private static void Card(SceneObject row, int id, string group, Vector2 at, IReadOnlyList<LookLayer> layers, string key, string name, Vector2 previewSize)
    {
        var art = GameArt.Library;
        var card = Ui.Element(row, "Card" + id, Ui.TopLeft, at, new Vector2(CardWidth, CardHeight), new Vector2(0, 1));
        Ui.Sliced(Ui.Fill(card, "Face"), art.Panel, Palette.Panel, raycast: false);

        var select = Ui.Fill(card, "Select");
        Ui.Sliced(select, art.Button, Palette.AccentGold);
        select.AddComponent<InterfaceButton>();

        var preview = Ui.Element(card, "Preview", Ui.Center, new Vector2(0, 20), previewSize, Ui.Center);
        var visuals = new List<UnlockableVisuals>();
        for (int k = 0; k < layers.Count; k++)
        {
            var layer = k == 0 ? preview : Ui.Fill(preview, "Layer" + k);
            Ui.Image(layer, layers[k].Sprite, layers[k].Tint, raycast: false);
            visuals.Add(layer.AddComponent<UnlockableVisuals>());
        }
        var label = Ui.Text(card, "Name", name, 30, Palette.TextPrimary, Ui.Bottom, new Vector2(0, 30), new Vector2(CardWidth - 20, 44));
        var readable = label.SceneObject.AddComponent<LabelOnHighlight>();
        readable.highlight = select.GetComponent<InterfaceImage>();
        readable.onHighlight = Palette.TextDark;
        readable.plain = Palette.TextPrimary;

        // Over the preview, so it dims it; the veil has the card's colour, so it shows only over the picture.
        var lockObj = Ui.Fill(card, "Lock");
        Ui.Sliced(lockObj, art.Panel, Palette.Panel.WithAlpha(LockedDimming), raycast: false);
        Ui.Image(Ui.Element(lockObj, "Icon", Ui.TopRight, new Vector2(-18, -18), new Vector2(54, 54), new Vector2(1, 1)),
            art.Icon(IconKind.Lock), Palette.TextSecondary, raycast: false);
        // How to get it: the lock (and this hint with it) goes once the look is owned.
        // Beside the lock icon, clear of the preview and the name.
        Ui.Text(lockObj, "Hint", LockedHint, 22, Palette.AccentGold, Ui.TopLeft, new Vector2(16, -24), new Vector2(124, 34), TextAlignment.Left)
            .SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        var unlock = lockObj.AddComponent<UnlockPreference>();
        unlock.prefToSetToOne = key;
        unlock.isStandardUnlocked = id == 0;
        unlock.disableObjectIfAlreadyUnlocked = true;
        foreach (var v in visuals) v.myUnlockPref = unlock;

        var button = select.AddComponent<UnlockableSelectButton>();
        button.unlockableGroup = group;
        button.unlockableGroupID = id;
        button.activeColor = Palette.AccentGold;
        select.GetComponent<InterfaceButton>()!.OnClick.Add(button, b => b.SetUnlockableActive());
    }
}
