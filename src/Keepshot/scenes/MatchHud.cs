using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The interface of a match: score, speed and pause buttons, and each seat's joystick at the screen edge in front of it.</summary>
public static class MatchHud
{
    /// <summary>Where each seat's joystick sits: its anchor on the screen and its offset from it, in reference pixels.</summary>
    public static readonly (Vector2 Anchor, Vector2 Offset)[] JoystickPlaces =
    {
        (Ui.BottomLeft, new Vector2(175, 175)),
        (Ui.TopRight, new Vector2(-175, -175)),
        (Ui.BottomRight, new Vector2(-175, 175)),
        (Ui.TopLeft, new Vector2(175, -175)),
        (Ui.Left, new Vector2(140, 0)),
        (Ui.Right, new Vector2(-140, 0)),
    };

    public const float JoystickSize = 230f;

    public static void Build(Scene scene)
    {
        var art = GameArt.Library;
        var controls = Ui.Canvas(scene, "Controls", 10);
        var makesWay = controls.AddComponent<JoystickMakesWay>();
        for (int seat = 1; seat <= JoystickPlaces.Length; seat++)
            makesWay.joysticks.Add(Joystick(controls, seat).GetComponent<CanvasGroup>()!);

        var hud = Ui.Canvas(scene, "Hud", 20);
        var scoreObj = Ui.Element(hud, ObjectNames.ScoreText, Ui.Top, new Vector2(0, -70), new Vector2(700, 120), Ui.Center);
        Ui.Label(scoreObj, "0", 88, Palette.TextPrimary);
        scoreObj.AddComponent<ScoreText>();
        scoreObj.AddComponent<Animator>().Controller = Animations.Score;

        var ff = Ui.IconButton(hud, "FastForward", art.Icon(IconKind.FastForward), Ui.Top, new Vector2(330, -70), 100, Palette.PanelRaised);
        var ffButton = ff.SceneObject.AddComponent<FastForwardButton>();
        ffButton.fastForwardImage = ff.SceneObject.GetComponent<InterfaceImage>();
        ffButton.normalColor = Palette.PanelRaised;
        ffButton.fastForwardColor = Palette.AccentGold;
        ff.OnClick.Add(ffButton, b => b.SwitchFastForward());

        var pause = Ui.IconButton(hud, "PauseButton", art.Icon(IconKind.Pause), Ui.Top, new Vector2(-330, -70), 100, Palette.PanelRaised);
        pause.OnClick.Add(() => scene.FindFirst<PauseMenu>()?.Toggle(), "pause");

        // The best to beat, beside the score (the best of the menu's player selection, as the label's rule says).
        var top = Ui.Text(hud, "TopScoreText", "Top\n0", 32, Palette.TextSecondary, Ui.Top, new Vector2(-520, -70), new Vector2(220, 96));
        top.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.Center;
        top.SceneObject.AddComponent<TopScoreText>();
    }

    public static SceneObject Joystick(SceneObject canvas, int seat)
    {
        var art = GameArt.Library;
        var (anchor, offset) = JoystickPlaces[seat - 1];
        var color = Palette.Seat(seat - 1);
        var stick = Ui.Element(canvas, "Joystick" + seat, anchor, offset, new Vector2(JoystickSize, JoystickSize), Ui.Center);
        Ui.Image(stick, art.JoystickBase, color);
        var control = stick.AddComponent<PlayerControl>();
        control.playerToControlID = seat;
        // The base's pivot is its centre, which the doubled fractions already map to (0, 0).
        control.xOffset = 0;
        control.yOffset = 0;
        stick.AddComponent<ControlCircleColor>();
        var knob = Ui.Element(stick, "Knob", Ui.Center, Vector2.Zero, new Vector2(JoystickSize * 0.42f, JoystickSize * 0.42f), Ui.Center);
        Ui.Image(knob, art.JoystickKnob, color, raycast: false);
        knob.AddComponent<ControlCircleColor>();
        Ui.Text(stick, "Seat", "P" + seat, 30, Palette.TextPrimary.WithAlpha(0.75f), Ui.Center, new Vector2(0, -JoystickSize * 0.62f), new Vector2(120, 40));
        stick.AddComponent<CanvasGroup>(); // lets the whole stick fade while something walks under it
        return stick;
    }
}
