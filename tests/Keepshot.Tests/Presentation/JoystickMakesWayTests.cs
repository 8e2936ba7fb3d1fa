using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Presentation;

/// <summary>
/// In a real four-seat match, a joystick fades while an enemy or a bonus object is under it and comes back
/// when the way is clear; the others stay as they are, and a faded stick still steers.
/// </summary>
[Collection(GameCollection.Name)]
public class JoystickMakesWayTests
{
    private const int Seats = 4;

    /// <summary>A four-seat match with play held still and the field emptied, so only what a test places moves the sticks.</summary>
    private static HeadlessHost QuietMatch(int width, int height)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog(), Prefs = new MemoryPreferenceStore() }, width, height);
        GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow(MatchScene.NameFor(Seats));
        host.Step(2);
        host.Scene.FindFirst<PauseManager>()!.PauseGame(true);
        foreach (var e in host.Scene.FindAllWithTag(Tags.Enemy)) host.Game.Destroy(e);
        foreach (var b in host.Scene.FindAll<BonusObjectHealth>()) host.Game.Destroy(b.SceneObject);
        host.Step(30);
        return host;
    }

    private static SceneObject Stick(HeadlessHost host, int seat) => host.Scene.Find("Joystick" + seat)!;

    private static float Alpha(HeadlessHost host, int seat) => Stick(host, seat).GetComponent<CanvasGroup>()!.Alpha;

    private static Vector2 ScreenCentre(SceneObject stick)
    {
        var r = stick.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.W * 0.5f, r.Y + r.H * 0.5f);
    }

    /// <summary>The world point seen at a screen point, plus an offset of so many base radii.</summary>
    private static Vector3 WorldUnder(HeadlessHost host, int seat, float radiiOut)
    {
        var stick = Stick(host, seat);
        var r = stick.GetComponent<RectTransform>()!.GetScreenRect();
        var towardCentre = Vector2.Normalize(new Vector2(host.Game.Screen.Width, host.Game.Screen.Height) * 0.5f - ScreenCentre(stick));
        var at = ScreenCentre(stick) + towardCentre * (r.W * 0.5f * radiiOut);
        var camera = host.Scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var w = camera.ScreenToWorldPoint(new Vector3(at, 0));
        return new Vector3(w.X, w.Y, 0);
    }

    private static SceneObject PlaceEnemy(HeadlessHost host, Vector3 at)
    {
        var enemy = host.Game.Instantiate(host.Game.Templates.Load(MatchTemplates.BasicEnemy), at);
        enemy.GetComponent<EnemyMovement>()!.movementSpeed = 0;
        return enemy;
    }

    public static TheoryData<int, int, int> Screens => new()
    {
        // window, seat the enemy stands under
        { 1280, 720, 1 },
        { 1920, 1080, 2 },
        { 3840, 2160, 3 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void An_enemy_under_a_stick_fades_only_that_stick_and_it_comes_back_when_the_enemy_is_gone(int width, int height, int seat)
    {
        var host = QuietMatch(width, height);
        for (int s = 1; s <= Seats; s++) Assert.Equal(1f, Alpha(host, s));

        var enemy = PlaceEnemy(host, WorldUnder(host, seat, 0f));
        host.Step();
        float first = Alpha(host, seat);
        Assert.True(first < 1f && first > JoystickMakesWay.FadedAlpha, $"the fade is gradual ({first})");
        host.Step(20);
        Assert.Equal(JoystickMakesWay.FadedAlpha, Alpha(host, seat), 4);
        for (int s = 1; s <= Seats; s++)
            if (s != seat) Assert.Equal(1f, Alpha(host, s));

        host.Game.Destroy(enemy);
        host.Step(20);
        Assert.Equal(1f, Alpha(host, seat));
        Assert.Empty(host.Log.Errors);
        GameStatics.Reset();
    }

    /// <summary>The enemy's half size on the screen, in base radii of seat 1's stick.</summary>
    private static float EnemyHalfInRadii(HeadlessHost host)
    {
        var camera = host.Scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        float halfPixels = MatchTuning.EnemySize * 0.5f * camera.PixelsPerUnit;
        return halfPixels / (Stick(host, 1).GetComponent<RectTransform>()!.GetScreenRect().W * 0.5f);
    }

    public static TheoryData<float, bool> RimCases => new()
    {
        // the enemy's middle beyond the stick's rim, in the enemy's own half sizes (negative: inside); faded
        { -0.5f, true },
        { 0.25f, true },  // its number still reaches over the rim
        { 0.6f, false },  // only its edge overlaps the rim: it stays readable through the half-clear stick
        { 3f, false },
    };

    [Theory]
    [MemberData(nameof(RimCases))]
    public void A_stick_fades_when_an_enemys_number_is_over_it_not_when_its_edge_grazes_the_rim(float halvesOut, bool faded)
    {
        var host = QuietMatch(1280, 720);
        PlaceEnemy(host, WorldUnder(host, 1, 1f + halvesOut * EnemyHalfInRadii(host)));
        host.Step(20);
        Assert.Equal(faded ? JoystickMakesWay.FadedAlpha : 1f, Alpha(host, 1), 4);
        GameStatics.Reset();
    }

    [Fact]
    public void A_bonus_object_under_a_stick_fades_it_too()
    {
        var host = QuietMatch(1280, 720);
        var bonus = host.Game.Instantiate(host.Game.Templates.Load(SpecialPaths.Of(SpecialKind.Coin)), WorldUnder(host, 4, 0f));
        bonus.GetComponent<TranslateInDirection>()!.Enabled = false; // held in place
        bonus.GetComponent<DriftTowardField>()!.Enabled = false;
        host.Step(20);
        Assert.Equal(JoystickMakesWay.FadedAlpha, Alpha(host, 4), 4);
        Assert.Equal(1f, Alpha(host, 1));
        GameStatics.Reset();
    }

    [Fact]
    public void A_faded_stick_still_takes_the_touch_and_steers_its_cannon()
    {
        var host = QuietMatch(1280, 720);
        host.Scene.FindFirst<PauseManager>()!.PauseGame(false);
        PlaceEnemy(host, WorldUnder(host, 1, 0f));
        host.Step(20);
        Assert.Equal(JoystickMakesWay.FadedAlpha, Alpha(host, 1), 4);

        var stick = Stick(host, 1);
        var r = stick.GetComponent<RectTransform>()!.GetScreenRect();
        var centre = ScreenCentre(stick);
        host.Input.QueuePointer(1, PointerPhase.Down, centre.X + r.W * 0.5f, centre.Y); // the base's right edge: aim at 0°
        host.Step();
        var control = stick.GetComponent<PlayerControl>()!;
        Assert.True(control.hasMoved);
        Assert.Equal(1f, control.inputVector.X, 2);
        Assert.Equal(0f, control.playerToControl!.Transform.Rotation, 1);
        GameStatics.Reset();
    }
}
