/*
 * Builds the player-count menu in memory and hands the tests its parts. Load registers the six
 * match scenes and the menu, loads the menu and steps one frame; that load runs Build, which fills
 * the kit's fields and wires the manager. Until then the fields are null or hold empty slots, so a
 * usable kit comes from Load. Tests then act through the manager or the slider and read the
 * outcome from the labels and the on/off arrays.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Match;

/// <summary>
/// The player-count menu built in code: six cannons with their joysticks, five bot cannons, the two buttons,
/// the bot slider (whole numbers 0..5) wired to the manager, the display-only slider, the labels and the roster.
/// The six match scenes are registered empty, so a load can be seen by the scene name.
/// </summary>
internal sealed class MenuKit
{
    public const string MenuScene = "Menu";
    public static readonly string[] LevelNames = { "Match1", "Match2", "Match3", "Match4", "Match5", "Match6" };
    public static readonly string[] PlayerTexts = { "1 Player", "2 Players", "3 Players", "4 Players", "5 Players", "6 Players" };
    public static readonly string[] BotTexts = { "No Bots", "1 Bot", "2 Bots", "3 Bots", "4 Bots", "5 Bots" };

    public PlayerCountManager Manager = null!;
    public GameModeManager Roster = null!;
    public PlayerShootingScript[] Cannons = new PlayerShootingScript[6];
    public SceneObject[] Controls = new SceneObject[6];
    /// <summary>
    /// Index m stands for seat m + 2, as seat 1 has no bot cannon: entries 3 and 4 are seats 5 and
    /// 6.
    /// </summary>
    public SceneObject[] Bots = new SceneObject[5];
    public InterfaceButton Increase = null!, Lower = null!;
    public Slider BotSlider = null!, DenialSlider = null!;
    public TextLabel PlayerLabel = null!, BotLabel = null!, BestLine = null!;

    public static HeadlessHost Host(IPreferenceStore? prefs = null) => MatchKit.Host(prefs: prefs);

    /// <summary>Loads the menu and steps its first frame.</summary>
    public static MenuKit Load(HeadlessHost host)
    {
        var kit = new MenuKit();
        foreach (var level in LevelNames) host.Game.Scenes.Register(level, _ => { });
        // The builder is bound to this kit, so loading the menu scene again would refill the same
        // fields with the new scene's objects.
        host.Game.Scenes.Register(MenuScene, scene => kit.Build(scene));
        host.Game.LoadSceneNow(MenuScene);
        host.Step(1, MatchKit.Frame);
        return kit;
    }

    private void Build(Scene scene)
    {
        Roster = MatchKit.Roster(scene);
        var ball = MatchKit.BallTemplate();
        var canvas = MatchKit.Canvas(scene);
        for (int i = 0; i < 6; i++)
        {
            float angle = i * 60f;
            // The cannons stand on a ring of radius 3 and point outwards: i = 2 is turned by 120
            // degrees and belongs to seat 3.
            Cannons[i] = MatchKit.Cannon(scene, "MenuCannon" + (i + 1), MathUtil.Rotate(new Vector2(3, 0), angle), angle, i + 1, ball);
            // Squares of 250 pixels every 300 leave gaps of 50, so the joysticks do not overlap:
            // the third covers 600 to 850.
            Controls[i] = MatchKit.Joystick(canvas, i + 1, i * 300f, 0f, 250f).SceneObject;
        }
        for (int m = 0; m < Bots.Length; m++) Bots[m] = scene.CreateObject("BotCannon" + (m + 2));

        Increase = Button(canvas, "MorePlayers");
        Lower = Button(canvas, "FewerPlayers");
        BotSlider = NewSlider(canvas, "BotSlider");
        DenialSlider = NewSlider(canvas, "BotDenialSlider");
        PlayerLabel = canvas.CreateChild("PlayerText").AddComponent<TextLabel>();
        BotLabel = canvas.CreateChild("BotText").AddComponent<TextLabel>();
        BestLine = canvas.CreateChild("BestText").AddComponent<TextLabel>();

        // The manager is wired while the scene is still being built, so its fields are set before
        // it starts and reads them.
        Manager = scene.CreateObject("PlayerCountManager").AddComponent<PlayerCountManager>();
        Manager.textNames = PlayerTexts;
        Manager.levelNames = LevelNames;
        Manager.botTextNames = BotTexts;
        Manager.myTextMesh = PlayerLabel;
        Manager.botsText = BotLabel;
        Manager.highscoreTextMesh = BestLine;
        Manager.increaseButton = Increase;
        Manager.lowerButton = Lower;
        Manager.botSelectionSlider = BotSlider;
        Manager.botDenialSlider = DenialSlider;
        Manager.playerCannons = Array.ConvertAll(Cannons, c => c.SceneObject);
        Manager.playerControls = Controls;
        Manager.botCannons = Bots;
        Increase.OnClick.Add(Manager, m => m.IncreasePlayers());
        Lower.OnClick.Add(Manager, m => m.LowerPlayers());
        // This listener carries a slider move to the manager, which may set the slider again from
        // inside the call.
        BotSlider.OnValueChanged.Add(Manager, m => m.UpdateSelectedBots());
    }

    private static InterfaceButton Button(SceneObject canvas, string name)
    {
        var o = canvas.CreateChild(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<InterfaceImage>();
        return o.AddComponent<InterfaceButton>();
    }

    private static Slider NewSlider(SceneObject canvas, string name)
    {
        var o = canvas.CreateChild(name);
        o.AddComponent<RectTransform>();
        var s = o.AddComponent<Slider>();
        s.MaxValue = 5;
        s.WholeNumbers = true;
        return s;
    }

    /// <summary>
    /// A cannon whose object is switched off counts as silent even if its isFiring flag is still
    /// set.
    /// </summary>
    public bool[] Firing => Array.ConvertAll(Cannons, c => c.SceneObject.ActiveSelf && c.isFiring);
    public bool[] ControlsOn => Array.ConvertAll(Controls, c => c.ActiveSelf);
    public bool[] BotsOn => Array.ConvertAll(Bots, b => b.ActiveSelf);

    /// <summary>
    /// Gives the expected pattern for the arrays above: FirstOn(2, 5) is true, true, false, false,
    /// false, and a count of 0 gives all false.
    /// </summary>
    public static bool[] FirstOn(int count, int length) => Enumerable.Range(0, length).Select(i => i < count).ToArray();
}
