using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The unlock box: three cannons shoot a numbered crate; when it bursts one still-locked look is
/// unlocked at random, its preview grows in the middle of the field, and 100 coins are spent.
/// </summary>
public static class UnlockScene
{
    public const int BoxHealth = 10;

    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var art = GameArt.Library;
        Layers.Configure(game.Physics);
        scene.CreateObject("GameModeManager").AddComponent<GameModeManager>();
        scene.CreateObject("SpeedReset").AddComponent<SetTimeScaleOnStart>().desiredTimeScale = 1f;
        PlayField.Build(scene, PlayField.DeathLine);

        var keys = new List<string>();
        var previews = new List<SceneObject>();
        for (int i = 1; i < LookCatalog.BallCount; i++)
        {
            keys.Add(LookCatalog.BallKey(i));
            previews.Add(Preview(scene, "BallPreview" + i, art.Ball(i), new Vector2(1.2f, 1.2f)));
        }
        for (int i = 1; i < LookCatalog.CannonCount; i++)
        {
            keys.Add(LookCatalog.CannonKey(i));
            previews.Add(Preview(scene, "CannonPreview" + i, art.Cannon(i), new Vector2(2.2f, 1.2f)));
        }
        var manager = scene.CreateObject("CoinUnlockManager").AddComponent<CoinUnlockManager>();
        manager.allUnlockableStrings = keys.ToArray();
        manager.allRelatedUnlockableObjects = previews.ToArray();

        Box(scene, game.Templates);
        for (int i = 0; i < 3; i++) Cannon(scene, i, game.Templates);

        var canvas = Ui.Canvas(scene, "Interface", 10);
        Ui.Text(canvas, "Title", "UNLOCK BOX", 90, Palette.TextPrimary, Ui.Top, new Vector2(0, -80), new Vector2(1000, 110));
        Ui.Text(canvas, ObjectNames.InfoText, "Shoot the box open for a surprise look!", 44, Palette.AccentGold, Ui.Top, new Vector2(0, -170), new Vector2(1400, 70), bold: false);
        var coins = Ui.Element(canvas, "Coins", Ui.TopLeft, new Vector2(60, -60), new Vector2(260, 90), new Vector2(0, 1));
        Ui.Image(Ui.Element(coins, "CoinIcon", Ui.Left, Vector2.Zero, new Vector2(70, 70), new Vector2(0, 0.5f)), art.Icon(IconKind.Coin), Color.White, raycast: false);
        Ui.Text(coins, "CoinsText", "0", 50, Palette.AccentGold, Ui.Left, new Vector2(85, 0), new Vector2(170, 80), TextAlignment.Left)
            .SceneObject.AddComponent<CoinsText>();
        var loader = canvas.AddComponent<LoadLevel>();
        var back = Ui.Button(canvas, "Back", "Menu", Ui.BottomLeft, new Vector2(60, 60), new Vector2(260, 100), Palette.AccentPrimary, art.Icon(IconKind.Exit));
        back.SceneObject.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        back.OnClick.Add(loader, l => l.LoadLevelNow(SceneNames.Menu));
        Ui.Navigable(canvas, back);
    }

    /// <summary>A look's preview, waiting off the field until the unlock moves it to the middle and opens it.</summary>
    private static SceneObject Preview(Scene scene, string name, Sprite sprite, Vector2 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(0, -30, 0);
        o.Transform.LocalScale = new Vector3(0, 0, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingOrder = 70;
        o.AddComponent<Animator>().Controller = Animations.Preview;
        return o;
    }

    private static void Box(Scene scene, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        var box = scene.CreateObject("UnlockBox");
        box.Tag = Tags.Enemy;
        box.Layer = Layers.Box;
        box.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        box.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2.2f, 2.2f);
        var visual = box.CreateChild("Visual");
        var fill = visual.CreateChild("Fill").AddComponent<SpriteRenderer>();
        fill.Sprite = art.UnlockBoxFill;
        fill.Size = new Vector2(2.6f, 2.6f);
        fill.Color = Palette.HealthMax;
        fill.SortingOrder = 10;
        var frame = visual.CreateChild("Frame").AddComponent<SpriteRenderer>();
        frame.Sprite = art.UnlockBoxFrame;
        frame.Size = fill.Size;
        frame.SortingOrder = 11;
        var label = visual.CreateChild("Health").AddComponent<TextLabel>();
        label.FontSize = 0.9f;
        label.Color = Palette.TextDark;
        label.SortingOrder = 12;
        var audio = box.AddComponent<AudioSource>();
        audio.Clip = GameArt.Sounds.BoxHit;
        audio.Volume = 0.6f;
        box.AddComponent<Animator>().Controller = MatchTemplates.HitSquash("Visual");
        var health = box.AddComponent<UnlockBoxHealth>();
        health.health = BoxHealth;
        health.threatRenderer = frame;
        health.threatColors = new[] { Palette.AccentMagic };
        health.healthRenderer = fill;
        health.minHealthColor = Palette.HealthMin;
        health.maxHealthColor = Palette.HealthMax;
        health.deathExplosion = templates.Load(Effects.Confetti);
    }

    private static void Cannon(Scene scene, int i, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        var cannon = scene.CreateObject("UnlockCannon" + (i + 1));
        cannon.Layer = Layers.Player;
        cannon.Transform.LocalPosition = new Vector3(-6 + i * 6, -6.5f, 0);
        cannon.Transform.LocalRotation = 90f;
        var sprite = cannon.AddComponent<SpriteRenderer>();
        sprite.Sprite = art.Cannon(0);
        sprite.Color = Palette.Seat(i);
        sprite.SortingOrder = 30;
        CannonParts.Add(cannon, 200 + i, new[] { 0.45f }, botOn: true, templates);
    }
}
