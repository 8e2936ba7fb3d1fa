using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The menu's one-time notices: the welcome coins, the gift ball, a tip about steering and, when play
/// statistics would leave this computer, the question whether to share them. On a fresh store all are due
/// at once; they come one after another, in that order, each after the one before is closed.
/// </summary>
public static class MenuNotices
{
    /// <summary>The welcome coins have their own marker, so they and the gift ball both come on a fresh install.</summary>
    public const string WelcomeCoinsKey = "WelcomeCoins";

    public static void Build(Scene scene, SceneObject menuCanvas)
    {
        var canvas = Ui.Canvas(scene, "Notices", 60);
        var coins = Notice(canvas, "CoinGiftNotice", "WELCOME!", "Here are 100 coins to start with.\nSpend them on a surprise look.", IconKind.Coin);
        var ball = Notice(canvas, "BallGiftNotice", "A GIFT", "A new ball look is yours: the egg ball.", IconKind.Gift);
        var tip = Notice(canvas, "SteeringNotice", "TIP", "Each seat can also be steered with a gamepad,\nWASD or the arrow keys.", IconKind.Star);

        // Each one-time component switches on a request; the sequence opens the notices in turn.
        var consentObject = scene.CreateObject("StatisticsConsent");
        var consent = consentObject.AddComponent<StatisticsConsent>();
        var question = ConsentNotice(canvas, consent);
        var sequence = scene.CreateObject("NoticeSequence").AddComponent<NoticeSequence>();
        sequence.notices = new SceneObject?[] { coins, ball, tip, question };
        sequence.requests = new SceneObject?[] { Request(sequence, coins), Request(sequence, ball), Request(sequence, tip), Request(sequence, question) };
        consent.canvasToActivate = sequence.requests[3];
        StatisticsSwitch(menuCanvas, consent);

        var coinGift = scene.CreateObject("CoinGift").AddComponent<OneTimeCoinReward>();
        coinGift.rewardPatchCode = WelcomeCoinsKey;
        coinGift.canvasToActivate = sequence.requests[0];
        coinGift.buttonToCheck = menuCanvas.FindChild("Buttons")?.FindChild("UnlockButton")?.GetComponent<DisableOnFewCoins>();
        var ballGift = scene.CreateObject("BallGift").AddComponent<OneTimeBallReward>();
        ballGift.ballPrefKey = LookCatalog.GiftBallKey;
        ballGift.canvasToActivate = sequence.requests[1];
        scene.CreateObject("SteeringTip").AddComponent<OneTimeInfo>().canvasToActivate = sequence.requests[2];
    }

    /// <summary>The statistics question: Yes (the focus starts there) or No, which going back presses.</summary>
    private static SceneObject ConsentNotice(SceneObject canvas, StatisticsConsent consent)
    {
        var art = GameArt.Library;
        var panel = Ui.Panel(canvas, "StatisticsNotice", new Vector2(960, 520));
        var opener = panel.AddComponent<AnimationManager>();
        opener.isOpenOnStart = true;
        opener.waitingTimeOnStart = 0.4f;
        Ui.Image(Ui.Element(panel, "Icon", Ui.Top, new Vector2(0, -36), new Vector2(96, 96)), art.Icon(IconKind.Leaderboard), Palette.AccentPrimary, raycast: false);
        Ui.Text(panel, "Title", StatisticsConsent.Question, 50, Palette.AccentGold, Ui.Top, new Vector2(0, -140), new Vector2(900, 70));
        Ui.Text(panel, "Text", "How many play, with how many bots, and the points of each match:\nnothing else. You can change this in the menu at any time.",
            30, Palette.TextPrimary, Ui.Top, new Vector2(0, -230), new Vector2(900, 100), bold: false);
        var control = panel.AddComponent<AnimatorControl>();
        var yes = Ui.Button(panel, "Yes", "Yes", Ui.Bottom, new Vector2(-150, 44), new Vector2(240, 96), Palette.AccentSuccess, art.Icon(IconKind.Check));
        yes.OnClick.Add(consent, c => c.Agree());
        yes.OnClick.Add(control, c => c.CloseAnimation());
        var no = Ui.Button(panel, "No", "No", Ui.Bottom, new Vector2(150, 44), new Vector2(240, 96), Palette.PanelRaised, art.Icon(IconKind.Close));
        no.OnClick.Add(consent, c => c.Decline());
        no.OnClick.Add(control, c => c.CloseAnimation());
        Ui.BackButton(no);
        var scope = FocusScope.Of(panel);
        if (scope != null) scope.FirstFocus = yes;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The menu's switch for the answer, under the account badge; shown only when statistics would leave this computer.</summary>
    private static void StatisticsSwitch(SceneObject menuCanvas, StatisticsConsent consent)
    {
        var button = Ui.Button(menuCanvas, "StatisticsSwitch", "", Ui.Top, new Vector2(490, -122), new Vector2(380, 56), Palette.Panel);
        var label = Ui.Text(button.SceneObject, "Caption", StatisticsConsent.NotSharedText, 23, Palette.TextSecondary, Ui.Center, Vector2.Zero, new Vector2(360, 40), bold: false);
        button.OnClick.Add(consent, c => c.Toggle());
        consent.switchText = label;
        consent.switchObject = button.SceneObject;
    }

    /// <summary>An empty object, off until a one-time component asks for its notice by switching it on.</summary>
    private static SceneObject Request(NoticeSequence sequence, SceneObject notice)
    {
        var request = sequence.SceneObject.CreateChild(notice.Name + "Request");
        request.SetActive(false);
        return request;
    }

    /// <summary>
    /// A small panel, off until its turn comes; it then pops open and closes with its OK button. Top to
    /// bottom: the icon, the title, the text and the button, each in a band of its own (reference pixels).
    /// </summary>
    private static SceneObject Notice(SceneObject canvas, string name, string title, string text, IconKind icon)
    {
        var art = GameArt.Library;
        var panel = Ui.Panel(canvas, name, new Vector2(860, 500));
        var opener = panel.AddComponent<AnimationManager>();
        opener.isOpenOnStart = true;
        opener.waitingTimeOnStart = 0.4f;
        Ui.Image(Ui.Element(panel, "Icon", Ui.Top, new Vector2(0, -36), new Vector2(96, 96)), art.Icon(icon), Palette.AccentGold, raycast: false);
        Ui.Text(panel, "Title", title, 64, Palette.AccentGold, Ui.Top, new Vector2(0, -132), new Vector2(780, 80));
        Ui.Text(panel, "Text", text, 38, Palette.TextPrimary, Ui.Top, new Vector2(0, -222), new Vector2(800, 110), bold: false);
        var ok = Ui.Button(panel, "Ok", "OK", Ui.Bottom, new Vector2(0, 44), new Vector2(240, 96), Palette.AccentSuccess, art.Icon(IconKind.Check));
        var control = panel.AddComponent<AnimatorControl>();
        ok.OnClick.Add(control, c => c.CloseAnimation());
        Ui.BackButton(ok);
        panel.SetActive(false);
        return panel;
    }
}
