using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The menu's one-time notices: the welcome coins, the gift ball, and a tip about steering. On a fresh
/// store all three are due at once; they come one after another, in that order, each after the one before is closed.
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
        var sequence = scene.CreateObject("NoticeSequence").AddComponent<NoticeSequence>();
        sequence.notices = new SceneObject?[] { coins, ball, tip };
        sequence.requests = new SceneObject?[] { Request(sequence, coins), Request(sequence, ball), Request(sequence, tip) };

        var coinGift = scene.CreateObject("CoinGift").AddComponent<OneTimeCoinReward>();
        coinGift.rewardPatchCode = WelcomeCoinsKey;
        coinGift.canvasToActivate = sequence.requests[0];
        coinGift.buttonToCheck = menuCanvas.FindChild("Buttons")?.FindChild("UnlockButton")?.GetComponent<DisableOnFewCoins>();
        var ballGift = scene.CreateObject("BallGift").AddComponent<OneTimeBallReward>();
        ballGift.ballPrefKey = LookCatalog.GiftBallKey;
        ballGift.canvasToActivate = sequence.requests[1];
        scene.CreateObject("SteeringTip").AddComponent<OneTimeInfo>().canvasToActivate = sequence.requests[2];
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
