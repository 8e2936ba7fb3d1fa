using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The scene data of the online services: the game-wide sign-in object, the account badge and the
/// leaderboard control of the menu, and the start-of-match report.
/// </summary>
public static class OnlineControls
{
    public const string SignInObject = "SignIn";
    public const string FailedLoginObject = "FailedLogin";

    /// <summary>
    /// The sign-in object, kept for the whole run by the first scene that builds it (later copies remove
    /// themselves). Its own picture and status text stay hidden; the menu's badge shows them.
    /// </summary>
    public static GooglePlaySignInButton SignIn(Scene scene)
    {
        var art = GameArt.Library;
        var root = Ui.Canvas(scene, SignInObject, 900);
        Ui.Image(root, art.Icon(IconKind.Person), Color.White, raycast: false);
        root.AddComponent<InterfaceButton>();
        var signIn = root.AddComponent<GooglePlaySignInButton>();
        signIn.infoText = Ui.Text(root, "InfoText", "", 30, Palette.TextSecondary, Ui.Top, new Vector2(0, -20), new Vector2(600, 50));

        var toast = Ui.Element(root, FailedLoginObject, Ui.Top, new Vector2(0, -40), new Vector2(900, 130), Ui.Top);
        Ui.Sliced(toast, art.Panel, Palette.Panel.WithAlpha(0.96f), raycast: false);
        Ui.Image(Ui.Element(toast, "Icon", Ui.Left, new Vector2(30, 0), new Vector2(70, 70), new Vector2(0, 0.5f)), art.Icon(IconKind.Person), Palette.AccentDanger, raycast: false);
        Ui.Text(toast, "Title", "Sign-in failed", 40, Palette.AccentDanger, Ui.TopLeft, new Vector2(130, -18), new Vector2(740, 50), TextAlignment.Left)
            .SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        Ui.Text(toast, "Hint", "Press the account or leaderboard button to try again.", 28, Palette.TextSecondary, Ui.TopLeft, new Vector2(130, -72), new Vector2(740, 40), TextAlignment.Left, bold: false)
            .SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        toast.AddComponent<HideAfterSeconds>().seconds = 4f;
        toast.SetActive(false);
        signIn.failedLoginCanvas = toast;
        return signIn;
    }

    /// <summary>
    /// The account badge at the top, right of the title (clear of the corner joysticks): the sign-in
    /// state and a press to sign in or out.
    /// </summary>
    public static SignInStatusView AccountBadge(SceneObject canvas)
    {
        var art = GameArt.Library;
        var badge = Ui.Element(canvas, "Account", Ui.Top, new Vector2(490, -22), new Vector2(380, 92), Ui.Top);
        Ui.Sliced(badge, art.Button, Palette.PanelRaised);
        var button = badge.AddComponent<InterfaceButton>();
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        var view = badge.AddComponent<SignInStatusView>();
        view.picture = Ui.Image(Ui.Element(badge, "Picture", Ui.Left, new Vector2(18, 0), new Vector2(58, 58), new Vector2(0, 0.5f)), art.Icon(IconKind.Person), Color.Red, raycast: false);
        view.statusText = Ui.Text(badge, "Status", SignInStatusView.NotSignedInText, 27, Palette.TextPrimary, Ui.TopLeft, new Vector2(90, -11), new Vector2(280, 40), TextAlignment.Left);
        view.statusText.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        view.detailText = Ui.Text(badge, "Detail", SignInStatusView.SignInHint, 23, Palette.TextSecondary, Ui.TopLeft, new Vector2(90, -51), new Vector2(280, 34), TextAlignment.Left, bold: false);
        view.detailText.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        view.detailText.RichText = false; // the profile name comes from outside the game
        view.detailText.Ellipsis = true; // and can be wider than the badge
        button.OnClick.Add(view, v => v.SignInOrOut());

        // Right of the badge, while an online account is signed in: choose another name.
        var rename = Ui.IconButton(canvas, "Rename", art.Icon(IconKind.Gear), Ui.Top, new Vector2(735, -22), 92, Palette.PanelRaised);
        rename.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.Top;
        // A canvas of its own, above the menu's boxes and below its one-time notices.
        var panel = RenamePanel(Ui.Canvas(canvas.Scene!, "Rename", 55));
        rename.OnClick.Add(panel, p => p.Open());
        view.renameButton = rename.SceneObject;
        rename.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>The rename panel: the field (Enter on it saves), the answer line, Save and Cancel (going back presses Cancel).</summary>
    public static RenamePanel RenamePanel(SceneObject canvas)
    {
        var art = GameArt.Library;
        var o = Ui.Panel(canvas, "RenamePanel", new Vector2(900, 520));
        var panel = o.AddComponent<RenamePanel>();
        Ui.Text(o, "Title", "YOUR ONLINE NAME", 56, Palette.AccentGold, Ui.Top, new Vector2(0, -40), new Vector2(820, 76));
        var field = Ui.Element(o, "Field", Ui.Top, new Vector2(0, -140), new Vector2(760, 100), Ui.Top);
        Ui.Sliced(field, art.Button, Palette.BackgroundDeep);
        var fieldButton = field.AddComponent<InterfaceButton>();
        fieldButton.HighlightedColor = new Color(1.15f, 1.15f, 1.15f, 1f);
        panel.field = fieldButton; // Enter on it saves (a press of the field itself does nothing)
        panel.fieldText = Ui.Text(field, "Text", "", 46, Palette.TextPrimary, Ui.Center, Vector2.Zero, new Vector2(720, 70));
        panel.fieldText.RichText = false; // typed text is never markup
        panel.messageText = Ui.Text(o, "Message", global::Keepshot.RenamePanel.HintText, 28, Palette.TextSecondary, Ui.Top, new Vector2(0, -258), new Vector2(820, 44), bold: false);
        panel.messageText.RichText = false; // the server's sentence is plain text
        panel.messageText.Ellipsis = true;
        var save = Ui.Button(o, "Save", "Save", Ui.Bottom, new Vector2(-150, 44), new Vector2(240, 96), Palette.AccentSuccess, art.Icon(IconKind.Check));
        save.OnClick.Add(panel, p => p.Save());
        var cancel = Ui.Button(o, "Cancel", "Cancel", Ui.Bottom, new Vector2(150, 44), new Vector2(240, 96), Palette.PanelRaised, art.Icon(IconKind.Close));
        cancel.OnClick.Add(panel, p => p.Close());
        Ui.BackButton(cancel);
        var scope = FocusScope.Of(o);
        if (scope != null) scope.FirstFocus = fieldButton;
        o.SetActive(false);
        return panel;
    }

    /// <summary>The menu's leaderboard control: the overview of every board.</summary>
    public static LeaderboardsGeneralButton LeaderboardButton(SceneObject row, Vector2 position, Vector2 size)
    {
        var art = GameArt.Library;
        var button = Ui.Button(row, "Leaderboards", "Boards", Ui.Left, position, size, Palette.PanelRaised, art.Icon(IconKind.Leaderboard));
        button.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        button.SceneObject.FindChild("Icon")!.GetComponent<InterfaceImage>()!.Color = Palette.AccentGold;
        var boards = button.SceneObject.AddComponent<LeaderboardsGeneralButton>();
        boards.leaderboardID = "";
        button.OnClick.Add(boards, b => b.ShowAllLeaderboards());
        return boards;
    }

    /// <summary>Reports the start of the match on the scene's first frame, to the analytics and to the game service.</summary>
    public static StartGameAnalytics StartReport(Scene scene)
    {
        var o = scene.CreateObject("StartGameAnalytics");
        var report = o.AddComponent<StartGameAnalytics>();
        var notice = o.AddComponent<MatchStartNotice>();
        var actions = o.AddComponent<ActionsOnFirstFrame>().onFirstFrame;
        actions.Add(report, r => r.AnalyticsReportStartGameEvent());
        actions.Add(notice, n => n.TellGameService());
        return report;
    }
}
