/*
 * Adds the bonus parts of a match to a scene: a row of indicators, a ring of cannons and the
 * spawner of specials. Build calls one helper for each, and they share no state, but the cannons
 * and the spawner load templates, so these must be registered first. The indicator and cannon
 * sprites start hidden while their objects stay active with their scripts attached. The helpers
 * only create objects and fill in fields; the behaviour belongs to the components.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The bonus machinery of a match: the special spawner, the rotating bonus cannons and the row of countdown indicators.</summary>
public static class MatchBonus
{
    /// <summary>
    /// The order here is the order of the row from left to right, and each Name becomes the name of
    /// the scene object.
    /// </summary>
    public static readonly (string Name, IconKind Icon, Color Color)[] Indicators =
    {
        ("ShootingSpecialIndicator", IconKind.QuickShot, Palette.AccentGold),
        ("TripleShotSpecialIndicator", IconKind.TripleShot, Palette.Seat(5)),
        ("BonusBombSpecialIndicator", IconKind.Bomb, Palette.AccentDanger),
        ("StopTimeSpecialIndicator", IconKind.StopTime, Palette.AccentPrimary),
        ("BonusCannonSpecialIndicator", IconKind.Cannon, Palette.Seat(0)),
    };

    /// <summary>Height of the indicator row and the gap between indicators, world units.</summary>
    public const float IndicatorRowY = 6.9f;
    public const float IndicatorSpacing = 2.6f;

    public const int BonusCannonCount = 4;
    public const float BonusCannonRadius = 2.5f;
    public const float BonusFireInterval = 0.3f;
    public const float BonusFiringPower = 500f;

    public static void Build(Scene scene, TemplateLibrary templates)
    {
        BuildIndicators(scene);
        BuildBonusCannons(scene, templates);
        BuildSpawner(scene, templates);
    }

    private static void BuildIndicators(Scene scene)
    {
        var art = GameArt.Library;
        // Centres the row on x = 0: five indicators 2.6 apart start at -4 * 2.6 / 2 = -5.2 and end
        // at 5.2. Another entry in the table keeps it centred.
        float x0 = -(Indicators.Length - 1) * IndicatorSpacing * 0.5f;
        for (int i = 0; i < Indicators.Length; i++)
        {
            var (name, icon, color) = Indicators[i];
            var o = scene.CreateObject(name);
            o.Transform.LocalPosition = new Vector3(x0 + i * IndicatorSpacing, IndicatorRowY, 0);
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Sprite = art.Icon(icon);
            sprite.Color = color;
            sprite.Size = new Vector2(1.1f, 1.1f);
            sprite.SortingOrder = 80;
            // Hides the renderer, not the object, so the script added below can still run and show
            // it later.
            sprite.Enabled = false;
            var labelObj = o.CreateChild("Time");
            labelObj.Transform.LocalPosition = new Vector3(0, -0.95f, 0);
            var label = labelObj.AddComponent<TextLabel>();
            label.Text = "0.0";
            label.FontSize = 0.55f;
            label.Color = Palette.TextPrimary;
            label.SortingOrder = 81;
            label.Enabled = false;
            // Added last, when the sprite and the "Time" child it sits with already exist.
            o.AddComponent<BonusIndicatorScript>();
        }
    }

    private static void BuildBonusCannons(Scene scene, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        var root = scene.CreateObject("BonusCannons");
        var manager = root.AddComponent<BonusCannonManager>();
        var cannons = new SceneObject[BonusCannonCount];
        for (int i = 0; i < BonusCannonCount; i++)
        {
            // Spreads the cannons evenly, starting on the diagonal: 45, 135, 225 and 315 degrees.
            // The same angle places and turns each one, so it faces away from the centre; the
            // first sits at about (1.77, 1.77).
            float angle = i * 360f / BonusCannonCount + 45f;
            var c = root.CreateChild("BonusCannon" + (i + 1));
            c.Transform.LocalPosition = new Vector3(MathUtil.Rotate(Vector2.UnitX, angle) * BonusCannonRadius, 0);
            c.Transform.LocalRotation = angle;
            var sprite = c.AddComponent<SpriteRenderer>();
            sprite.Sprite = art.Cannon(1);
            sprite.Color = Palette.AccentMagic;
            sprite.Size = new Vector2(1.1f, 0.6f);
            sprite.SortingOrder = 29;
            sprite.Enabled = false;
            var muzzle = c.CreateChild("GunEnd");
            // Local to the turned cannon, so the offset points outwards and the muzzle ends up 2.5
            // + 1 = 3.5 from the centre of the ring.
            muzzle.Transform.LocalPosition = new Vector3(1.0f, 0, 0);
            var gun = c.AddComponent<BonusCannonShootingScript>();
            gun.ballToSpawn = templates.Load(MatchTemplates.BonusBall);
            gun.gunEnd = muzzle;
            gun.firingSpeed = BonusFireInterval;
            gun.firingPower = BonusFiringPower;
            cannons[i] = c;
        }
        // The manager is created before its cannons, so its array is filled only here, once the
        // loop has made them all.
        manager.myCannons = cannons;
    }

    private static void BuildSpawner(Scene scene, TemplateLibrary templates)
    {
        var spawner = scene.CreateObject("SpecialSpawner").AddComponent<SpecialSpawner>();
        spawner.upgradePrefab = templates.Load(SpecialPaths.Of(SpecialKind.FortressUpgrade));
        var pool = new List<SceneObject>();
        // Takes in each value of the enum, FortressUpgrade included, so that one is both in the
        // pool and in upgradePrefab. A new kind joins by itself but needs a registered template.
        foreach (var kind in Enum.GetValues<SpecialKind>())
            pool.Add(templates.Load(SpecialPaths.Of(kind)));
        spawner.allSpecials = pool.ToArray();
        // Four strips, each 0.5 deep, one per side. Min holds the smaller x and y in each pair,
        // also on the negative sides: the bottom strip runs from -10.4 up to -9.9.
        spawner.topMinVector = new Vector2(-11, 9.9f);
        spawner.topMaxVector = new Vector2(11, 10.4f);
        spawner.bottomMinVector = new Vector2(-11, -10.4f);
        spawner.bottomMaxVector = new Vector2(11, -9.9f);
        spawner.leftMinVector = new Vector2(-17.4f, -6);
        spawner.leftMaxVector = new Vector2(-16.9f, 6);
        spawner.rightMinVector = new Vector2(16.9f, -6);
        spawner.rightMaxVector = new Vector2(17.4f, 6);
    }
}
