/*
 * Puts together the menu scene, which is also a small running demonstration of the game. Build
 * makes the targets and inactive cannons first, then the joysticks, then the choice panel, whose
 * PlayerCountManager receives all of them as arrays. The buttons, navigation and notices come
 * after it, because they need the manager or look up finished controls by name. Those names, such
 * as "Choice", "Play", "Buttons", "Quit" and "UnlockButton", are therefore part of the contract
 * with MenuNavigation and MenuNotices.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The live menu: the roster holder, six player cannons with their joysticks and a row of bot cannons
/// around the keep shooting at practice targets, the player and bot choice, the best score of the
/// chosen seat count, the play control, coins, gifts and the way to the other screens.
/// </summary>
public static class MenuScene
{
    /// <summary>Highest number of bots the slider offers; with the humans never more than six seats.</summary>
    public const int MaxBots = 5;

    /// <summary>
    /// Indexed by the number of players minus 1, in step with levelNames.
    /// </summary>
    public static readonly string[] PlayerTexts = { "1 Player", "2 Players", "3 Players", "4 Players", "5 Players", "6 Players" };
    /// <summary>
    /// Indexed by the number of bots itself, since zero is a choice; it needs MaxBots + 1 entries.
    /// </summary>
    public static readonly string[] BotTexts = { "No bots", "1 Bot", "2 Bots", "3 Bots", "4 Bots", "5 Bots" };

    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var art = GameArt.Library;
        Layers.Configure(game.Physics);
        var templates = game.Templates;

        scene.CreateObject("GameModeManager").AddComponent<GameModeManager>();
        scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        scene.CreateObject("RequiredPreferences").AddComponent<InitializeRequiredPreferences>();
        // Time scale outlives a scene's own objects, so the menu sets it back to normal in case
        // the previous scene left it slowed or stopped.
        scene.CreateObject("SpeedReset").AddComponent<SetTimeScaleOnStart>().desiredTimeScale = 1f;
        scene.CreateObject("SeatDevices").AddComponent<SeatDeviceSteering>().arrowKeysSteer = false; // the arrows move the focus here
        OnlineControls.SignIn(scene);
        PlayField.Build(scene, PlayField.DeathLine);

        var keep = scene.CreateObject("Keep").AddComponent<SpriteRenderer>();
        keep.Sprite = art.Fortress;
        keep.Size = new Vector2(3.3f, 3.3f);
        keep.Color = Palette.Fortress;
        keep.SortingOrder = 5;
        for (int i = 0; i < 6; i++) PracticeTarget(scene, i);

        // The cannons come before the manager, so each has had its first frame when the manager switches it.
        var playerCannons = new SceneObject[6];
        // Seat 1 has no bot cannon, so the bots take seats 2 to 6 and the array is indexed by seat
        // - 2.
        var botCannons = new SceneObject[MaxBots];
        for (int seat = 1; seat <= 6; seat++) playerCannons[seat - 1] = Cannon(scene, seat, bot: false, templates);
        // Seats 2 to 6 now have two cannons on the same spot, one for a player and one for a bot.
        // Seat 3, for example, is playerCannons[2] and botCannons[1]. Both start inactive, and the
        // manager decides which one shows.
        for (int seat = 2; seat <= 6; seat++) botCannons[seat - 2] = Cannon(scene, seat, bot: true, templates);

        var controlsCanvas = Ui.Canvas(scene, "Controls", 10);
        // Same indexing as playerCannons, so one seat's cannon and joystick share an index.
        var playerControls = new SceneObject[6];
        var makesWay = controlsCanvas.AddComponent<JoystickMakesWay>(); // the practice targets walk under them as enemies do
        for (int seat = 1; seat <= 6; seat++)
        {
            playerControls[seat - 1] = MatchHud.Joystick(controlsCanvas, seat);
            makesWay.joysticks.Add(playerControls[seat - 1].GetComponent<CanvasGroup>()!);
        }

        var canvas = Ui.Canvas(scene, "Menu", 20);
        Ui.Text(canvas, "Title", "KEEPSHOT", 104, Palette.TextPrimary, Ui.Top, new Vector2(0, -80), new Vector2(1000, 130));
        // The manager is returned because the buttons and the seat controls panel below take it as
        // an argument.
        var manager = BuildChoice(scene, canvas, playerCannons, playerControls, botCannons);
        BuildButtons(scene, canvas, manager);
        OnlineControls.AccountBadge(canvas);
        // Looks up Quit and Play by name with null-tolerant calls, so it must follow BuildChoice
        // and BuildButtons. Run earlier, or after a rename, it would raise no error and simply
        // pass null for both controls.
        MenuNavigation.Add(canvas);
        SeatControlsPanel.Build(canvas, manager, Ui.Bottom, new Vector2(500, 385), Ui.BottomRight); // above the choice, by the play control
        // Also depends on BuildButtons: the welcome coins look for "UnlockButton" to find its
        // DisableOnFewCoins.
        MenuNotices.Build(scene, canvas);
        // Colours are read from the palette while the scene is built, so a palette change needs a
        // reload to show everywhere.
        SettingsPanel.OpenButton(canvas, SettingsPanel.Build(scene, reloadOnPaletteChange: true), Ui.TopLeft, new Vector2(80, -80));
    }


    /// <summary>
    /// A stand-alone target with an enemy's tag, layer, body and look, but without EnemyHealth,
    /// EnemyMovement or the kill and death areas of a real one.
    /// </summary>
    private static void PracticeTarget(Scene scene, int i)
    {
        var art = GameArt.Library;
        // One shape for each target, so i must stay within 0 to 5.
        var shapes = new[] { EnemyShape.Circle, EnemyShape.Triangle, EnemyShape.Square, EnemyShape.Hexagon, EnemyShape.Star, EnemyShape.Diamond };
        var o = scene.CreateObject("Target" + (i + 1));
        o.Tag = Tags.Enemy;
        o.Layer = Layers.Enemy;
        // Steps of 60 degrees from an offset of 30: 30, 90, 150, 210, 270 and 330.
        float angle = i * 60f + 30f;
        // The scaling turns the circle of radius 6.2 into an ellipse, to suit a field wider than
        // it is high. It reaches 6.2 × 1.35 = 8.37 sideways and 6.2 × 0.62 = 3.84 up and down.
        // Target 2, at 90 degrees, is thus 3.84 from the centre.
        o.Transform.LocalPosition = new Vector3(MathUtil.Rotate(new Vector2(6.2f, 0), angle) * new Vector2(1.35f, 0.62f), 0);
        o.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().Radius = MatchTuning.EnemyBodyRadius;
        var visual = o.CreateChild("Visual");
        var ring = visual.CreateChild("Ring").AddComponent<SpriteRenderer>();
        ring.Sprite = art.EnemyRing(shapes[i]);
        ring.Color = Palette.Threat(i);
        ring.Size = new Vector2(MatchTuning.EnemySize, MatchTuning.EnemySize);
        ring.SortingOrder = 10;
        var fill = visual.CreateChild("Fill").AddComponent<SpriteRenderer>();
        fill.Sprite = art.EnemyFill(shapes[i]);
        fill.Color = Palette.HealthMax;
        fill.Size = ring.Size;
        fill.SortingOrder = 11;
        // The argument must be the name of the child that holds the ring and the fill, or the
        // squash has nothing to scale.
        o.AddComponent<Animator>().Controller = MatchTemplates.HitSquash("Visual");
        o.AddComponent<PracticeTarget>();
    }

    /// <summary>
    /// The menu's counterpart of the match cannon. It hangs directly on the scene, always stands on
    /// the ring, even for a single player, and gets no Player tag and no reach collider here.
    /// </summary>
    private static SceneObject Cannon(Scene scene, int seat, bool bot, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        float angle = MatchTuning.SeatAngles[seat - 1];
        var at = MathUtil.Rotate(Vector2.UnitX, angle) * MatchTuning.CannonRingRadius;
        var cannon = scene.CreateObject((bot ? "BotCannon" : "PlayerCannon") + seat);
        cannon.Layer = Layers.Player;
        cannon.Transform.LocalPosition = new Vector3(at, 0);
        cannon.Transform.LocalRotation = angle;
        // Stays off until PlayerCountManager switches it on for the chosen count.
        cannon.SetActive(false);
        var sprite = cannon.AddComponent<SpriteRenderer>();
        sprite.Sprite = art.Cannon(0);
        sprite.Color = bot ? Color.White : Palette.Seat(seat - 1);
        sprite.SortingOrder = 30 + seat;
        // Bots get 100 + seat, so the two cannons of one seat never share a number: seat 3 is 3
        // for the player and 103 for the bot. Only the first firing interval, 0.55, is passed, so
        // there is no faster level to reach in the menu.
        CannonParts.Add(cannon, bot ? 100 + seat : seat, new[] { MatchTuning.LevelShootingSpeed[0] }, botOn: bot, templates);
        return cannon;
    }

    /// <summary>
    /// Creates the choice panel and wires it both ways: the manager gets references to the texts,
    /// buttons and sliders it updates, and the controls call back into the manager.
    /// </summary>
    private static PlayerCountManager BuildChoice(Scene scene, SceneObject canvas, SceneObject[] playerCannons, SceneObject[] playerControls, SceneObject[] botCannons)
    {
        var art = GameArt.Library;
        var panel = Ui.Element(canvas, "Choice", Ui.Bottom, new Vector2(0, 40), new Vector2(1000, 330), Ui.Bottom);
        Ui.Sliced(Ui.Fill(panel, "Face"), art.Panel, Palette.Panel.WithAlpha(0.92f));
        var manager = panel.AddComponent<PlayerCountManager>();
        manager.textNames = PlayerTexts;
        // Gives "Match1" to "Match6", where index 0 is one player, the same order as PlayerTexts.
        manager.levelNames = Enumerable.Range(1, 6).Select(MatchScene.NameFor).ToArray();
        manager.botTextNames = BotTexts;
        manager.playerCannons = playerCannons;
        manager.playerControls = playerControls;
        manager.botCannons = botCannons;

        var lower = Ui.Button(panel, "Fewer", "−", Ui.TopLeft, new Vector2(90, -70), new Vector2(90, 90), Palette.PanelRaised);
        // With the pivot in the middle, the position given above is the button's centre. The row
        // then fits without overlap: this button spans 45 to 135, the text 150 to 450 and the
        // other button 465 to 555.
        lower.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.Center;
        manager.lowerButton = lower;
        lower.OnClick.Add(manager, m => m.LowerPlayers());
        manager.myTextMesh = Ui.Text(panel, "Players", PlayerTexts[0], 56, Palette.TextPrimary, Ui.TopLeft, new Vector2(300, -70), new Vector2(300, 80));
        manager.myTextMesh.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.Center;
        var more = Ui.Button(panel, "More", "+", Ui.TopLeft, new Vector2(510, -70), new Vector2(90, 90), Palette.PanelRaised);
        more.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.Center;
        manager.increaseButton = more;
        more.OnClick.Add(manager, m => m.IncreasePlayers());

        manager.botsText = Ui.Text(panel, "Bots", BotTexts[0], 42, Palette.TextSecondary, Ui.TopLeft, new Vector2(50, -170), new Vector2(240, 60), TextAlignment.Left);
        // Pivot at the left edge and half height, as on the sliders, so the label lines up with
        // them at -170.
        manager.botsText.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        // Under the bot slider: the seats the humans hold, counted from the right end, dim the part of the track the bots cannot reach.
        manager.botDenialSlider = SliderBar(panel, "HumanSeats", new Vector2(300, -170), UnreachableTrack, interactable: false);
        // Must keep the place and range of the bar before it, as the two are read as one track.
        // Being created second, it lies on top and its handle stays visible.
        var bots = SliderBar(panel, "BotSlider", new Vector2(300, -170), Color.White, interactable: true);
        manager.botSelectionSlider = bots;
        bots.OnValueChanged.Add(manager, m => m.UpdateSelectedBots());

        manager.highscoreTextMesh = Ui.Text(panel, "Best", "1 Player Best: <color=yellow>0", 40, Palette.TextPrimary, Ui.TopLeft, new Vector2(330, -265), new Vector2(620, 60));
        manager.highscoreTextMesh.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.Center;
        // MenuNavigation finds this button as "Play" inside "Choice" and gives it the first focus.
        var play = Ui.Button(panel, "Play", "PLAY", Ui.TopLeft, new Vector2(850, -165), new Vector2(270, 130), Palette.AccentSuccess, art.Icon(IconKind.Play));
        play.SceneObject.GetComponent<RectTransform>()!.Pivot = Ui.Center;
        play.OnClick.Add(manager, m => m.WaitAndLoadCurrentSelectedLevel());
        return manager;
    }

    /// <summary>What covers the bot track beyond its reachable end: the panel's own colour, leaving a faint trace of the groove.</summary>
    public static readonly Color UnreachableTrack = Palette.Panel.WithAlpha(0.9f);

    /// <summary>A slider over 0..MaxBots in whole steps: a track, a fill and a handle; the display-only one fills from the right.</summary>
    private static Slider SliderBar(SceneObject parent, string name, Vector2 position, Color fillColor, bool interactable)
    {
        var art = GameArt.Library;
        // The bar is 400 wide for 5 steps, so one bot is 80 along the track.
        var o = Ui.Element(parent, name, Ui.TopLeft, position, new Vector2(400, 36), new Vector2(0, 0.5f));
        // The working slider's own track is fully transparent, so the display-only bar behind it
        // shows through as the visible groove.
        if (interactable) Ui.Sliced(o, art.SliderTrack, new Color(1, 1, 1, 0.0f));
        else Ui.Sliced(o, art.SliderTrack, Palette.PanelRaised);
        var fill = Ui.Fill(o, "Fill");
        Ui.Sliced(fill, art.SliderFill, fillColor, raycast: false);
        var slider = o.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = MaxBots;
        slider.WholeNumbers = true;
        slider.Interactable = interactable;
        var picture = o.AddComponent<SliderFillPicture>();
        picture.fill = fill.GetComponent<RectTransform>();
        picture.fromRight = !interactable;
        // Only the bar that fills from the left hands its fill to the slider; the one that fills
        // from the right leaves it to SliderFillPicture alone.
        if (!picture.fromRight) slider.FillRect = picture.fill;
        if (interactable)
        {
            // Replaces the fillColor given by the caller, so that argument matters only for the
            // display-only bar.
            fill.GetComponent<InterfaceImage>()!.Color = Palette.AccentPrimary.WithAlpha(0.9f);
            var handle = Ui.Element(o, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(64, 64), Ui.Center);
            Ui.Image(handle, art.SliderHandle, Color.White, raycast: false);
            slider.HandleRect = handle.GetComponent<RectTransform>();
        }
        else o.GetComponent<InterfaceImage>()!.RaycastTarget = false;
        return slider;
    }

    /// <summary>
    /// Builds the row with the coins, unlock, looks, leaderboard, sound and quit controls. Unlock,
    /// looks and quit all use the one LoadLevel component on the canvas.
    /// </summary>
    private static void BuildButtons(Scene scene, SceneObject canvas, PlayerCountManager manager)
    {
        var art = GameArt.Library;
        var loader = canvas.AddComponent<LoadLevel>();
        var row = Ui.Element(canvas, "Buttons", Ui.Top, new Vector2(0, -190), new Vector2(1300, 100), Ui.Top);
        var coins = Ui.Element(row, "Coins", Ui.Left, new Vector2(0, 0), new Vector2(220, 90), new Vector2(0, 0.5f));
        Ui.Image(Ui.Element(coins, "CoinIcon", Ui.Left, new Vector2(10, 0), new Vector2(70, 70), new Vector2(0, 0.5f)), art.Icon(IconKind.Coin), Color.White, raycast: false);
        Ui.Text(coins, "CoinsText", "0", 50, Palette.AccentGold, Ui.Left, new Vector2(95, 0), new Vector2(130, 80), TextAlignment.Left)
            .SceneObject.AddComponent<CoinsText>();
        CoinsVideo.Build(row, Ui.Left, new Vector2(8, -95), new Vector2(0, 0.5f), 70f); // right under the balance it adds to

        var unlock = Ui.Button(row, "UnlockButton", "Unlock 100", Ui.Left, new Vector2(235, 0), new Vector2(300, 90), Palette.AccentMagic, art.Icon(IconKind.Gift));
        unlock.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var pulse = unlock.SceneObject.AddComponent<ImageColorPingPong>();
        pulse.color1 = Palette.AccentMagic;
        // The pulse runs from the button's normal colour to one 45 percent of the way to white.
        pulse.color2 = Color.Lerp(Palette.AccentMagic, Color.White, 0.45f);
        unlock.SceneObject.AddComponent<DisableOnFewCoins>();
        // If the game has no unlock scene, the button loads the menu again instead of asking for a
        // scene that is not there. The check is made once, while the menu is built; the looks
        // button below does the same.
        string unlockScene = scene.Game.Scenes.Contains(SceneNames.Unlock) ? SceneNames.Unlock : SceneNames.Menu;
        unlock.OnClick.Add(loader, l => l.LoadLevelNow(unlockScene));

        var looks = Ui.Button(row, "Looks", "Looks", Ui.Left, new Vector2(550, 0), new Vector2(220, 90), Palette.AccentPrimary, art.Icon(IconKind.Star));
        looks.SceneObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        string collection = scene.Game.Scenes.Contains(SceneNames.Collection) ? SceneNames.Collection : SceneNames.Menu;
        looks.OnClick.Add(loader, l => l.LoadLevelNow(collection));

        OnlineControls.LeaderboardButton(row, new Vector2(785, 0), new Vector2(250, 90));

        var sound = Ui.IconButton(row, "Sound", art.Icon(IconKind.SpeakerOn), Ui.Left, new Vector2(1100, 0), 90, Palette.PanelRaised);
        var soundSwitch = sound.SceneObject.AddComponent<SoundOnOff>();
        // The switch changes the picture on the "Icon" child, not the button's face. The "!"
        // relies on IconButton creating a child of that name.
        soundSwitch.targetRenderer = sound.SceneObject.FindChild("Icon")!.GetComponent<InterfaceImage>();
        soundSwitch.soundOnSprite = art.Icon(IconKind.SpeakerOn);
        soundSwitch.soundOffSprite = art.Icon(IconKind.SpeakerOff);
        sound.OnClick.Add(soundSwitch, s => s.SwitchSound());

        var quit = Ui.IconButton(row, "Quit", art.Icon(IconKind.Exit), Ui.Left, new Vector2(1210, 0), 90, Palette.PanelRaised);
        // No click action is added here: the button and the loader go to QuitConfirm, so that
        // leaving passes through its question.
        QuitConfirm.Add(row.Scene!, quit, loader);
    }
}
