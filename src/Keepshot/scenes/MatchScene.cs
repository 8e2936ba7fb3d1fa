/*
 * Assembles a match scene in code. Build creates the managers first, then the play field, the
 * enemy side, the fortresses and last the interface and panels. The enemies are only loaded here,
 * by the paths that MatchTemplates.Register fills in, and handed to the spawner and the
 * combination manager. A separate fortress is made for each seat count and stays inactive in the
 * array held by FortressPlayerCountManager. Seats count from 1 in names and parameters but from 0
 * in arrays and palette lookups, hence the many "- 1".
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Builds a match scene for a number of humans: the play field with its camera, walls and background,
/// the spawner and the managers, every fortress variant, the interface and the panels.
/// </summary>
public static class MatchScene
{
    /// <summary>
    /// MenuScene fills its level names through this same method, so the menu and the match agree on
    /// the format: 3 humans give "Match3".
    /// </summary>
    public static string NameFor(int humans) => "Match" + humans;

    public static void Build(Scene scene, int humans, PlayOptions? options = null)
    {
        var game = scene.Game;
        Layers.Configure(game.Physics);
        var templates = game.Templates;
        // Null options mean the defaults; from here on only play is read.
        var play = options ?? PlayOptions.Default;

        var roster = scene.CreateObject("GameModeManager").AddComponent<GameModeManager>();
        // The cast relies on GameType following the number of humans from 0: one human is value 0,
        // six are value 5. A cast checks no range, so humans = 0 would silently give -1.
        roster.currentGameType = (GameType)(humans - 1);
        roster.numberOfBots = 0;
        scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.CreateObject("PauseManager").AddComponent<PauseManager>();
        scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        scene.CreateObject("SeatDevices").AddComponent<SeatDeviceSteering>();
        if (play.TakeContinueOffers) scene.CreateObject("AttractMode").AddComponent<AttractModePlayer>();
        // The watchdog exists in every match, but may restart a stalled one only under the same
        // option that adds the attract mode player above.
        scene.CreateObject("Watchdog").AddComponent<MatchWatchdog>().restartStalledMatch = play.TakeContinueOffers;
        // ToList gives the component a list of its own, so what it removes or adds there does not
        // reach the options. With nothing granted, no object is made.
        if (play.GrantedSpecials.Count > 0) scene.CreateObject("GrantedRewards").AddComponent<GrantedRewards>().granted = play.GrantedSpecials.ToList();
        OnlineControls.SignIn(scene);
        OnlineControls.StartReport(scene);

        PlayField.Build(scene, PlayField.DeathLine);
        BuildEnemies(scene, templates);
        BuildFortresses(scene, templates, play.AllSeatsAreBots);
        MatchBonus.Build(scene, templates);
        MatchHud.Build(scene);
        MatchPanels.Build(scene, play);
        QuitConfirm.AddToMatch(scene);
        CatchMomentParts.Build(scene);
    }

    private static void BuildEnemies(Scene scene, TemplateLibrary templates)
    {
        var basic = templates.Load(MatchTemplates.BasicEnemy);
        var spawnerObj = scene.CreateObject("EnemySpawner");
        spawnerObj.Tag = Tags.EnemySpawner;
        var spawner = spawnerObj.AddComponent<EnemySpawner>();
        spawner.enemyPrefab = basic;
        // The list follows the order of MatchTemplates.Alternatives, so an index here is an index
        // there. The combination manager below gets its own list from a second call, so a change
        // to one list leaves the other as it was.
        spawner.enemyTrianglePrefabs = MatchTemplates.AlternativeEnemies(templates);
        (spawner.topMinVector, spawner.topMaxVector) = (MatchTuning.TopMin, MatchTuning.TopMax);
        (spawner.bottomMinVector, spawner.bottomMaxVector) = (MatchTuning.BottomMin, MatchTuning.BottomMax);
        (spawner.leftMinVector, spawner.leftMaxVector) = (MatchTuning.LeftMin, MatchTuning.LeftMax);
        (spawner.rightMinVector, spawner.rightMaxVector) = (MatchTuning.RightMin, MatchTuning.RightMax);

        var comb = scene.CreateObject(ObjectNames.EnemyCombinationManager).AddComponent<EnemyCombinationManager>();
        comb.enemyPrefab = basic;
        comb.enemyTrianglePrefabs = MatchTemplates.AlternativeEnemies(templates);

        // Neither this object nor the fortress root is given a position, so both stay at the
        // default spot and the circle is centred on the fortress.
        var clearer = scene.CreateObject("FieldClearer");
        clearer.Layer = Layers.IgnoreQueries;
        var circle = clearer.AddComponent<CircleCollider2D>();
        circle.Radius = MatchTuning.ClearingRadius;
        circle.IsTrigger = true;
        circle.Enabled = false; // only its circle is used, by the query
        clearer.AddComponent<KillEnemiesInArea>().damageMask = Layers.EnemyBodies;
    }

    /// <summary>
    /// Builds all variants whatever the number of humans, as that number is not passed in. The
    /// variant for n seats sits at index n - 1.
    /// </summary>
    private static void BuildFortresses(Scene scene, TemplateLibrary templates, bool allSeatsAreBots)
    {
        var manager = scene.CreateObject("FortressPlayerCountManager").AddComponent<FortressPlayerCountManager>();
        manager.fortresses = new SceneObject[Palette.SeatCount];
        for (int seats = 1; seats <= Palette.SeatCount; seats++)
        {
            manager.fortresses[seats - 1] = Fortress(scene, seats, templates);
            // The method below adds the component to the root itself, which is what makes the "!"
            // hold.
            manager.fortresses[seats - 1].GetComponent<Fortress>()!.allSeatsAreBots = allSeatsAreBots;
        }
    }

    private static SceneObject Fortress(Scene scene, int seats, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        var root = scene.CreateObject("Fortress" + seats);
        root.Tag = Tags.Fortress;
        // The variants all stand on the same spot, so each one leaves here switched off and only
        // the one wanted should be switched on.
        root.SetActive(false);
        var keep = root.AddComponent<SpriteRenderer>();
        keep.Sprite = art.Fortress;
        keep.Size = new Vector2(3.3f, 3.3f);
        keep.Color = Palette.Fortress;
        // Sorting orders stack the fortress from the back: keep 5, seat pads 29, cannons 31 to 36,
        // level badge 40 and 41, seat numbers 44 and 45. Keep the gaps in mind when adding a
        // layer.
        keep.SortingOrder = 5;
        var fortress = root.AddComponent<Fortress>();

        var cannons = new SceneObject[seats];
        for (int i = 0; i < seats; i++) cannons[i] = Cannon(root, i + 1, seats, templates);
        fortress.players = cannons;

        var badge = root.CreateChild("LevelBadge");
        // A lone cannon occupies the centre, so its badge moves 1.25 down; with two or more seats
        // the cannons stand on the ring and the centre is free.
        badge.Transform.LocalPosition = new Vector3(0, seats == 1 ? -1.25f : 0, 0);
        var badgeSprite = badge.AddComponent<SpriteRenderer>();
        badgeSprite.Sprite = art.LevelBadge;
        badgeSprite.Size = new Vector2(0.9f, 0.9f);
        badgeSprite.SortingOrder = 40;
        var level = badge.CreateChild("Level").AddComponent<TextLabel>();
        level.Text = "0";
        level.FontSize = 0.48f;
        level.Color = Palette.TextDark;
        level.SortingOrder = 41;
        return root;
    }

    /// <summary>The seat's number on a dark disc over the cannon's hub, upright, so colour is never the only cue.</summary>
    private static void SeatNumber(SceneObject pad, int seat)
    {
        // Hung on the pad and not on the cannon because the cannon is rotated, while the pad only
        // gets a position.
        var disc = pad.CreateChild("SeatNumber");
        var discSprite = disc.AddComponent<SpriteRenderer>();
        discSprite.Sprite = GameArt.Library.JoystickKnob;
        discSprite.Color = Palette.BackgroundDeep.WithAlpha(0.85f);
        discSprite.Size = new Vector2(0.46f, 0.46f);
        discSprite.SortingOrder = 44;
        var number = disc.CreateChild("Number").AddComponent<TextLabel>();
        number.Text = NumberFormat.General(seat);
        number.FontSize = 0.34f;
        number.Color = Palette.TextPrimary;
        number.SortingOrder = 45;
    }

    private static SceneObject Cannon(SceneObject fortress, int seat, int seats, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        // The seat must lie within SeatAngles, which holds six entries.
        float angle = MatchTuning.SeatAngles[seat - 1];
        float ring = seats == 1 ? 0f : MatchTuning.CannonRingRadius;
        // The seat's colour stays on the fortress under the cannon, even when a bot (white) takes the seat.
        var pad = fortress.CreateChild("Seat" + seat + "Pad");
        var padSprite = pad.AddComponent<SpriteRenderer>();
        padSprite.Sprite = art.JoystickKnob;
        padSprite.Color = Palette.Seat(seat - 1);
        padSprite.Size = new Vector2(1.05f, 1.05f);
        padSprite.SortingOrder = 29;
        var cannon = fortress.CreateChild("Cannon" + seat);
        cannon.Tag = Tags.Player;
        cannon.Layer = Layers.Player;
        // Seat 5 faces 180 degrees, so on the 1.2 ring it stands at (-1.2, 0). With one seat the
        // ring is 0 and the position is the centre, but the facing of 225 degrees still applies.
        var at = MathUtil.Rotate(Vector2.UnitX, angle) * ring;
        cannon.Transform.LocalPosition = new Vector3(at, 0);
        pad.Transform.LocalPosition = new Vector3(at, 0);
        SeatNumber(pad, seat);
        cannon.Transform.LocalRotation = angle;
        var sprite = cannon.AddComponent<SpriteRenderer>();
        sprite.Sprite = art.Cannon(0);
        sprite.Color = Palette.Seat(seat - 1);
        sprite.SortingOrder = 30 + seat;
        cannon.AddComponent<CircleCollider2D>().Radius = MatchTuning.CannonReach;
        CannonParts.Add(cannon, seat, MatchTuning.LevelShootingSpeed, botOn: false, templates);
        return cannon;
    }
}
