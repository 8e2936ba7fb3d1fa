using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Asks before the game closes: the quit control opens a confirmation over everything, whose "Stay" has the
/// focus (so Escape and then Enter in the menu never close the game by accident) and answers going back.
/// In a match, closing the window opens the same question over the paused match.
/// </summary>
public static class QuitConfirm
{
    public const string Title = "QUIT KEEPSHOT?", QuitCaption = "Quit", StayCaption = "Stay";

    public static void Add(Scene scene, InterfaceButton quit, LoadLevel loader)
    {
        var control = Build(scene);
        control.SceneObject.FindChild("Quit")!.GetComponent<InterfaceButton>()!.OnClick.Add(loader, l => l.WaitAndExitApp());
        quit.OnClick.Add(control, c => c.OpenAnimation());
    }

    /// <summary>The question for a match: asked when the window is closed mid-match (see <see cref="CloseGuard"/>).</summary>
    public static CloseGuard AddToMatch(Scene scene)
    {
        var control = Build(scene);
        var guard = control.SceneObject.AddComponent<CloseGuard>();
        guard.confirm = control;
        // The match is paused under the question, so quitting cannot wait on the match's clock.
        control.SceneObject.FindChild("Quit")!.GetComponent<InterfaceButton>()!.OnClick.Add(guard, g => g.QuitNow());
        return guard;
    }

    private static AnimatorControl Build(Scene scene)
    {
        var art = GameArt.Library;
        var canvas = Ui.Canvas(scene, "QuitCanvas", 70); // over the pause panel and the settings
        var confirm = Ui.Panel(canvas, "QuitConfirm", new Vector2(820, 460));
        Ui.Text(confirm, "Title", Title, 64, Palette.TextPrimary, Ui.Top, new Vector2(0, -90), new Vector2(760, 90));
        Ui.Text(confirm, "Text", "Your coins, looks and best scores are saved.", 34, Palette.TextSecondary, Ui.Top, new Vector2(0, -178), new Vector2(760, 60), bold: false);
        var control = confirm.AddComponent<AnimatorControl>();
        Ui.Button(confirm, "Quit", QuitCaption, Ui.Bottom, new Vector2(-180, 60), new Vector2(300, 100), Palette.AccentDanger, art.Icon(IconKind.Exit));
        var stay = Ui.Button(confirm, "Stay", StayCaption, Ui.Bottom, new Vector2(180, 60), new Vector2(300, 100), Palette.AccentSuccess, art.Icon(IconKind.Check));
        stay.OnClick.Add(control, c => c.CloseAnimation());
        Ui.BackButton(stay);
        confirm.GetComponent<FocusScope>()!.FirstFocus = stay;
        return control;
    }
}
