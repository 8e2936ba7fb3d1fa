/*
 * Assembles a small scene in code: a fixed bumper, a moving ball, border walls and a canvas whose
 * button opens and closes a panel. Build does it in one pass, setting the physics layers first and
 * handing Wall to PlayField.Build as the factory for the borders. Afterwards the components run by
 * themselves, and the button decides what to do from the panel's IsOpen flag.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>A showcase of the runtime: a panel that opens and closes, a button, text, the border walls and a ball bouncing off a sprite.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var art = GameArt.Library;
        // Switches the game's layer pairs off and then allows a few, Ball with Default among them,
        // so the bumper and the walls must stay on Default for the ball to hit them.
        Layers.Configure(scene.Game.Physics);
        var borders = PlayField.Build(scene, Wall);
        // Pulled in a little so the walls show at the edges of the picture.
        borders.topBorderYOffset = borders.bottomBorderYOffset = -0.35f;
        borders.leftBorderXOffset = borders.rightBorderXOffset = -0.35f;

        var bumper = scene.CreateObject("Bumper");
        bumper.Layer = Layers.Default;
        bumper.Transform.LocalPosition = new Vector3(10, -4, 0);
        var bumperSprite = bumper.AddComponent<SpriteRenderer>();
        bumperSprite.Sprite = art.EnemyFill(EnemyShape.Hexagon);
        bumperSprite.Color = Palette.Threat(2);
        bumperSprite.Size = new Vector2(3, 3);
        bumper.AddComponent<CircleCollider2D>().Radius = 1.35f;

        var ball = scene.CreateObject("Ball");
        ball.Layer = Layers.Ball;
        ball.Transform.LocalPosition = new Vector3(-6, 2, 0);
        var body = ball.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(7, -4.5f);
        var circle = ball.AddComponent<CircleCollider2D>();
        // The collider is 0.6 across and the picture 0.66, so the ball is drawn 0.03 past its
        // contact edge on each side.
        circle.Radius = 0.3f;
        circle.Bounciness = 1;
        circle.Friction = 0;
        var ballSprite = ball.AddComponent<SpriteRenderer>();
        ballSprite.Sprite = art.Ball(0);
        ballSprite.Size = new Vector2(0.66f, 0.66f);

        var canvas = Ui.Canvas(scene, "Interface", 10);
        Ui.Text(canvas, "Title", "KEEPSHOT", 120, Palette.TextPrimary, Ui.Top, new Vector2(0, -110), new Vector2(1200, 150));
        Ui.Text(canvas, "Subtitle", "runtime showcase", 44, Palette.TextSecondary, Ui.Top, new Vector2(0, -240), new Vector2(1200, 60), bold: false);
        var panel = Ui.Panel(canvas, "InfoPanel", new Vector2(760, 420));
        panel.AddComponent<InfoPanelAnimationControl>();
        Ui.Text(panel, "PanelTitle", "Hello!", 72, Palette.AccentGold, Ui.Top, new Vector2(0, -80), new Vector2(700, 100));
        Ui.Text(panel, "PanelText", "This panel opens and closes\nthrough its <color=yellow>isOpen</color> flag.", 40, Palette.TextPrimary, Ui.Center, new Vector2(0, -20), new Vector2(700, 140), bold: false);
        var toggle = Ui.Button(canvas, "Toggle", "Open / close", Ui.Bottom, new Vector2(0, 120), new Vector2(460, 120), Palette.AccentPrimary, art.Icon(IconKind.Play));
        var control = panel.GetComponent<InfoPanelAnimationControl>()!;
        // Reads the flag at each click instead of keeping a copy, so it stays right when
        // AnimationManager opens the panel by itself. Build adds no Animator, so the panel's
        // helper or components must bring one.
        toggle.OnClick.Add(control, c =>
        {
            var anim = c.SceneObject.GetComponent<Animator>()!;
            if (anim.GetBool(PanelFlags.IsOpen)) c.ClosePanel();
            else c.OpenPanel();
        });
        var opener = panel.AddComponent<AnimationManager>();
        opener.isOpenOnStart = true;
        opener.waitingTimeOnStart = 0.5f;
    }

    /// <summary>
    /// Gives collider and picture the same 1 by 1 size, so what is seen is what the ball hits.
    /// Position and scale are left to the caller.
    /// </summary>
    private static SceneObject Wall(Scene scene, string name)
    {
        var wall = scene.CreateObject(name);
        wall.Layer = Layers.Default;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var sprite = wall.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Library.BorderWall;
        sprite.Color = Palette.Wall;
        sprite.Size = new Vector2(1, 1);
        return wall;
    }
}
