using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Wiping the progress: a button, a confirmation, and a short screen that deletes every stored preference and returns to the menu.</summary>
public static class ResetProgress
{
    public const string BoardsKeptText = "Coins, looks, best scores and settings\nwill all be deleted. Scores already on\nthe leaderboards stay there.";
    public const string DeletedNote = "Scores on the leaderboards are kept.";

    /// <summary>Adds the reset button and its confirmation panel to a canvas.</summary>
    public static void AddButton(SceneObject canvas, LoadLevel loader)
    {
        var art = GameArt.Library;
        // The button first, so the confirmation and its dimmed backdrop draw over it.
        var open = Ui.Button(canvas, "Reset", "Reset progress", Ui.BottomRight, new Vector2(-60, 60), new Vector2(380, 100), Palette.PanelRaised, art.Icon(IconKind.Restart));
        open.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0);
        var confirm = Ui.Panel(canvas, "ResetConfirm", new Vector2(860, 500));
        Ui.Text(confirm, "Title", "RESET PROGRESS?", 64, Palette.AccentDanger, Ui.Top, new Vector2(0, -80), new Vector2(800, 90));
        Ui.Text(confirm, "Text", BoardsKeptText, 36, Palette.TextPrimary, Ui.Center, new Vector2(0, 15), new Vector2(800, 150), bold: false);
        var control = confirm.AddComponent<AnimatorControl>();
        var yes = Ui.Button(confirm, "Yes", "Delete", Ui.Bottom, new Vector2(-190, 55), new Vector2(320, 100), Palette.AccentDanger, art.Icon(IconKind.Close));
        yes.OnClick.Add(loader, l => l.LoadLevelNow(SceneNames.Reset));
        var no = Ui.Button(confirm, "No", "Keep", Ui.Bottom, new Vector2(190, 55), new Vector2(320, 100), Palette.AccentSuccess, art.Icon(IconKind.Check));
        no.OnClick.Add(control, c => c.CloseAnimation());
        Ui.BackButton(no);

        open.OnClick.Add(control, c => c.OpenAnimation());
    }

    /// <summary>The screen that wipes the store on its first frame and moves on to the menu.</summary>
    public static void BuildScene(Scene scene)
    {
        PlayField.Build(scene, PlayField.PlainEdge);
        scene.CreateObject("Wipe").AddComponent<DeletePreferences>();
        var canvas = Ui.Canvas(scene, "Interface", 10);
        Ui.Text(canvas, "Text", "Progress deleted", 80, Palette.TextPrimary, Ui.Center, new Vector2(0, 40), new Vector2(1200, 120));
        Ui.Text(canvas, "Note", DeletedNote, 40, Palette.TextSecondary, Ui.Center, new Vector2(0, -60), new Vector2(1200, 70), bold: false);
        scene.CreateObject("Next").AddComponent<WaitAndLoadLevel>().levelToLoad = SceneNames.Menu;
    }
}
