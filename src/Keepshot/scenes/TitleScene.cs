/*
 * Builds a short title screen: a faded fortress behind the logo and tagline, a sign-in step, and a
 * timer object that loads the menu. No button is placed here, so WaitAndLoadLevel is what moves
 * the game on.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The title card: the name of the game for a moment, then the menu.</summary>
public static class TitleScene
{
    public static void Build(Scene scene)
    {
        var art = GameArt.Library;
        PlayField.Build(scene, PlayField.PlainEdge);
        // A scale of 1 is normal speed, so the title doesn't depend on the scale in force before
        // it.
        scene.CreateObject("SpeedReset").AddComponent<SetTimeScaleOnStart>().desiredTimeScale = 1f;
        var keep = scene.CreateObject("Keep").AddComponent<SpriteRenderer>();
        keep.Sprite = art.Fortress;
        keep.Size = new Vector2(5, 5);
        keep.Color = Palette.Fortress.WithAlpha(0.35f);
        keep.SortingOrder = 1;

        var canvas = Ui.Canvas(scene, "Title", 10);
        var logo = Ui.Text(canvas, "Logo", "KEEPSHOT", 200, Palette.TextPrimary, Ui.Center, new Vector2(0, 60), new Vector2(1600, 260));
        logo.SceneObject.AddComponent<Animator>().Controller = Animations.TitlePop;
        Ui.Text(canvas, "Tagline", "Hold the keep together", 52, Palette.AccentGold, Ui.Center, new Vector2(0, -110), new Vector2(1400, 80), bold: false);
        OnlineControls.SignIn(scene);
        scene.CreateObject("Next").AddComponent<WaitAndLoadLevel>().levelToLoad = SceneNames.Menu;
    }
}
