using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The collection of looks: a card per ball and cannon look with its preview (grey while locked), a lock
/// that goes once the look is owned, and a select button; the chosen look of each group is highlighted.
/// </summary>
public static class CollectionScene
{
    public const float CardWidth = 210f, CardHeight = 250f;

    public static void Build(Scene scene)
    {
        var art = GameArt.Library;
        scene.CreateObject("GameModeManager").AddComponent<GameModeManager>();
        scene.CreateObject("RequiredPreferences").AddComponent<InitializeRequiredPreferences>();
        PlayField.Build(scene, PlayField.PlainEdge);
        scene.CreateObject("Checker").AddComponent<UnlockableChecker>();

        var canvas = Ui.Canvas(scene, "Collection", 10);
        Ui.Text(canvas, "Title", "YOUR LOOKS", 90, Palette.TextPrimary, Ui.Top, new Vector2(0, -80), new Vector2(1000, 110));
        Row(canvas, "Balls", "BALLS", PrefKeys.SelectedBall, LookCatalog.BallCount, 230, i => art.Ball(i), LookCatalog.BallKey, art.BallLookName, new Vector2(110, 110));
        Row(canvas, "Cannons", "CANNONS", PrefKeys.SelectedCannon, LookCatalog.CannonCount, -150, i => art.Cannon(i), LookCatalog.CannonKey, art.CannonLookName, new Vector2(170, 92));

        var loader = canvas.AddComponent<LoadLevel>();
        var back = Ui.Button(canvas, "Back", "Menu", Ui.BottomLeft, new Vector2(60, 60), new Vector2(260, 100), Palette.AccentPrimary, art.Icon(IconKind.Exit));
        back.SceneObject.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        back.OnClick.Add(loader, l => l.LoadLevelNow(SceneNames.Menu));
        Ui.Navigable(canvas, back);
        ResetProgress.AddButton(canvas, loader);
    }

    private static void Row(SceneObject canvas, string name, string title, string group, int count, float y,
        Func<int, Sprite> sprite, Func<int, string> key, Func<int, string> lookName, Vector2 previewSize)
    {
        float width = count * (CardWidth + 20) - 20;
        var row = Ui.Element(canvas, name, Ui.Center, new Vector2(0, y), new Vector2(width, CardHeight), Ui.Center);
        Ui.Text(row, "Heading", title, 44, Palette.TextSecondary, Ui.TopLeft, new Vector2(0, 60), new Vector2(400, 60), TextAlignment.Left)
            .SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        for (int i = 0; i < count; i++)
            Card(row, i, group, new Vector2(i * (CardWidth + 20), 0), sprite(i), key(i), lookName(i), previewSize);
    }

    private static void Card(SceneObject row, int id, string group, Vector2 at, Sprite sprite, string key, string name, Vector2 previewSize)
    {
        var art = GameArt.Library;
        var card = Ui.Element(row, "Card" + id, Ui.TopLeft, at, new Vector2(CardWidth, CardHeight), new Vector2(0, 1));
        Ui.Sliced(Ui.Fill(card, "Face"), art.Panel, Palette.Panel, raycast: false);

        var select = Ui.Fill(card, "Select");
        Ui.Sliced(select, art.Button, Palette.AccentGold);
        select.AddComponent<InterfaceButton>();
        var lockObj = Ui.Element(card, "Lock", Ui.TopRight, new Vector2(-18, -18), new Vector2(54, 54), new Vector2(1, 1));
        Ui.Image(lockObj, art.Icon(IconKind.Lock), Palette.TextSecondary, raycast: false);
        var unlock = lockObj.AddComponent<UnlockPreference>();
        unlock.prefToSetToOne = key;
        unlock.isStandardUnlocked = id == 0;
        unlock.disableObjectIfAlreadyUnlocked = true;

        var button = select.AddComponent<UnlockableSelectButton>();
        button.unlockableGroup = group;
        button.unlockableGroupID = id;
        button.activeColor = Palette.AccentGold;
        select.GetComponent<InterfaceButton>()!.OnClick.Add(button, b => b.SetUnlockableActive());

        var preview = Ui.Element(card, "Preview", Ui.Center, new Vector2(0, 20), previewSize, Ui.Center);
        Ui.Image(preview, sprite, Color.White, raycast: false);
        var visuals = preview.AddComponent<UnlockableVisuals>();
        visuals.myUnlockPref = unlock;
        Ui.Text(card, "Name", name, 30, Palette.TextPrimary, Ui.Bottom, new Vector2(0, 30), new Vector2(CardWidth - 20, 44));
    }
}
