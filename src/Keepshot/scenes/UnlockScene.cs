/*
 * Builds the whole unlock scene in one pass: the field, a crate at its centre, three cannons below
 * it, the interface and a hidden preview for each look that can be won. Build fills four lists
 * side by side while making the previews, then splits them between two components.
 * CoinUnlockManager receives the keys and preview objects, and EquipRevealedLook receives the
 * preference groups and look numbers, along with the manager itself. Both components rely on one
 * index meaning the same look, so the lists must stay the same length and in the same order.
 */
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

        // Parallel lists: each loop pass adds exactly one entry to all four. Cannons follow the
        // balls, so with a BallCount of 5 the balls fill indexes 0 to 3 and cannon 1 lands at
        // index 4.
        var keys = new List<string>();
        var previews = new List<SceneObject>();
        var groups = new List<string>();
        var looks = new List<int>();
        // Starts at 1, so ball 0 gets no key and no preview and cannot be drawn; the cannon loop
        // leaves out cannon 0 in the same way.
        for (int i = 1; i < LookCatalog.BallCount; i++)
        {
            keys.Add(LookCatalog.BallKey(i));
            previews.Add(Preview(scene, "BallPreview" + i, art.Ball(i), Color.White, new Vector2(1.2f, 1.2f), LookCatalog.BallTitle(i), NewBallBanner));
            groups.Add(PrefKeys.SelectedBall);
            // The number counts within its own group: ball 2 and cannon 2 both store 2, and only
            // the matching entry in groups tells them apart.
            looks.Add(i);
        }
        for (int i = 1; i < LookCatalog.CannonCount; i++)
        {
            keys.Add(LookCatalog.CannonKey(i));
            previews.Add(Preview(scene, "CannonPreview" + i, art.Cannon(i), LookCatalog.CannonPreviewTint, new Vector2(2.2f, 1.2f), LookCatalog.CannonTitle(i), NewCannonBanner));
            groups.Add(PrefKeys.SelectedCannon);
            looks.Add(i);
        }
        // Made after both loops, because ToArray copies the lists as they are at that moment; a
        // look added later would not reach the manager.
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
        var coinsText = Ui.Text(coins, "CoinsText", "0", 50, Palette.AccentGold, Ui.Left, new Vector2(85, 0), new Vector2(170, 80), TextAlignment.Left).SceneObject;
        coinsText.AddComponent<CoinsText>();
        coinsText.AddComponent<CoinsLabelFollowsStore>(); // shows the price taken when the crate bursts
        var loader = canvas.AddComponent<LoadLevel>();
        var back = Ui.Button(canvas, "Back", "Menu", Ui.BottomLeft, new Vector2(60, 60), new Vector2(260, 100), Palette.AccentPrimary, art.Icon(IconKind.Exit));
        // With the pivot at the lower left corner, the (60, 60) offset is measured to that corner,
        // which leaves a margin of 60 on both sides.
        back.SceneObject.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        back.OnClick.Add(loader, l => l.LoadLevelNow(SceneNames.Menu));
        EquipButton(canvas, manager, groups, looks);
        Ui.Navigable(canvas, back);
    }

    public const string NewBallBanner = "New ball!", NewCannonBanner = "New cannon!";

    /// <summary>The "Equip" button under the revealed look (hidden until the crate bursts).</summary>
    private static void EquipButton(SceneObject canvas, CoinUnlockManager manager, List<string> groups, List<int> looks)
    {
        var art = GameArt.Library;
        var button = Ui.Button(canvas, "Equip", EquipRevealedLook.EquipCaption, Ui.Center, new Vector2(0, -210), new Vector2(320, 110), Palette.AccentSuccess, art.Icon(IconKind.Star));
        var equip = canvas.CreateChild("EquipOffer").AddComponent<EquipRevealedLook>();
        equip.manager = manager;
        equip.button = button;
        // Stays null when the button has no "Caption" child or no label beneath it; building the
        // scene goes on either way.
        equip.caption = button.SceneObject.FindChild("Caption")?.GetComponentInChildren<TextLabel>();
        // Copied in the manager's order, so an index into the manager's arrays also finds the
        // group and number to equip.
        equip.groups = groups.ToArray();
        equip.looks = looks.ToArray();
        button.OnClick.Add(equip, e => e.Equip());
    }

    /// <summary>
    /// A look's preview with its name below it (both grow together), waiting off the field until the unlock
    /// moves it to the middle and opens it. Sizes are world units at the preview's scale 1.
    /// </summary>
    private static SceneObject Preview(Scene scene, string name, Sprite sprite, Color tint, Vector2 size, string title, string banner)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(0, -30, 0);
        // Zero width and height keep the preview invisible until its animator scales it up; the
        // picture, name and banner are children, so this one scale governs them all.
        o.Transform.LocalScale = new Vector3(0, 0, 1);
        // The picture sits on a child placed so that its middle, not its pivot (a cannon's base), is at the preview's position.
        var picture = o.CreateChild("Picture");
        // Shifts the child by the distance from the picture's middle to its pivot. A pivot X of
        // 0.2 on a 2.2 wide picture gives (0.2 - 0.5) * 2.2 = -0.66, and the middle, 0.66 right of
        // the pivot, lands on 0. A centred pivot gives no shift.
        picture.Transform.LocalPosition = new Vector3((sprite.Pivot.X - 0.5f) * size.X, (sprite.Pivot.Y - 0.5f) * size.Y, 0);
        var r = picture.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = tint;
        r.Size = size;
        // Above everything the crate and cannons set here (at most 30), with the two texts one
        // step higher so the picture cannot cover them.
        r.SortingOrder = 70;
        var caption = o.CreateChild("Name");
        caption.Transform.LocalPosition = new Vector3(0, -0.85f, 0);
        var label = caption.AddComponent<TextLabel>();
        label.Text = title;
        label.FontSize = 0.32f;
        label.Bold = true;
        label.Color = Palette.AccentGold;
        label.SortingOrder = 71;
        var headline = o.CreateChild("Banner");
        headline.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        var words = headline.AddComponent<TextLabel>();
        words.Text = banner;
        words.FontSize = 0.4f;
        words.Bold = true;
        words.Color = Palette.TextPrimary;
        words.SortingOrder = 71;
        o.AddComponent<Animator>().Controller = Animations.Preview;
        return o;
    }

    private static void Box(Scene scene, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        var box = scene.CreateObject("UnlockBox");
        box.Tag = Tags.Enemy;
        box.Layer = Layers.Box;
        // In the middle of the field, where the unlock puts the look's preview: it appears where the crate burst.
        box.Transform.LocalPosition = Vector3.Zero;
        // Kinematic, so hits from the balls do not push the crate away from the centre.
        box.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        // Smaller than the 2.6 picture: the collider ends 1.1 from the centre and the drawing at
        // 1.3, so a ball overlaps the edge by up to 0.2 before it touches.
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2.2f, 2.2f);
        var visual = box.CreateChild("Visual");
        var fill = visual.CreateChild("Fill").AddComponent<SpriteRenderer>();
        fill.Sprite = art.UnlockBoxFill;
        fill.Size = new Vector2(2.6f, 2.6f);
        // The same colour as maxHealthColor below, so the crate already looks undamaged before its
        // health first recolours it.
        fill.Color = Palette.HealthMax;
        fill.SortingOrder = 10;
        var frame = visual.CreateChild("Frame").AddComponent<SpriteRenderer>();
        frame.Sprite = art.UnlockBoxFrame;
        frame.Size = fill.Size;
        frame.SortingOrder = 11;
        // The hits left sit on a badge at the crate's corner, clear of the question mark on its face.
        var badge = visual.CreateChild("HealthBadge");
        badge.Transform.LocalPosition = new Vector3(1.15f, 1.15f, 0);
        var badgeSprite = badge.AddComponent<SpriteRenderer>();
        badgeSprite.Sprite = art.LevelBadge;
        badgeSprite.Size = new Vector2(1.05f, 1.05f);
        badgeSprite.Color = Palette.AccentGold;
        badgeSprite.SortingOrder = 24; // over the balls (20), which often bounce off that corner
        var label = badge.CreateChild("Health").AddComponent<TextLabel>();
        label.FontSize = 0.55f;
        label.Bold = true;
        label.Color = Palette.TextDark;
        label.SortingOrder = 25;
        var audio = box.AddComponent<AudioSource>();
        audio.Clip = GameArt.Sounds.BoxHit;
        audio.Volume = 0.6f;
        // The argument is the name of the child created above; rename both together or the
        // animation loses its target.
        box.AddComponent<Animator>().Controller = MatchTemplates.HitSquash("Visual");
        var health = box.AddComponent<UnlockBoxHealth>();
        health.health = BoxHealth;
        // Threat colours the frame and health colours the fill, so the two never overwrite each
        // other's tint.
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
        // Seats 0, 1 and 2 stand at x = -6, 0 and 6, all 6.5 below the crate.
        cannon.Transform.LocalPosition = new Vector3(-6 + i * 6, -6.5f, 0);
        // Rotation counts from the positive x axis, so 90 faces up: the middle cannon starts aimed
        // at the crate, while the outer two must turn inward to hit it.
        cannon.Transform.LocalRotation = 90f;
        var sprite = cannon.AddComponent<SpriteRenderer>();
        sprite.Sprite = art.Cannon(0);
        sprite.Color = Palette.Seat(i);
        sprite.SortingOrder = 30;
        // Each cannon passes a different number, 200 to 202, and has its bot switched on, so it
        // does not depend on a player to shoot.
        CannonParts.Add(cannon, 200 + i, new[] { 0.45f }, botOn: true, templates);
    }
}
