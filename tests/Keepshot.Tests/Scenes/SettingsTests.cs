/*
 * Checks that the settings panel stores and applies each change, that bad stored values are
 * repaired, and that keys can be remapped. Game prepares the store before GameSettings.ApplyAll
 * reads it and loads the scene last, so a test can plant values as if an earlier run had left
 * them. OpenSettings then opens the panel in that scene. The results are read from the
 * preferences, from the audio, display and palette state, and from how a cannon turns.
 */
using Keepshot.Art;
using Keepshot.Engine;
using static Keepshot.Tests.NavKit;

namespace Keepshot.Tests.Scenes;

/// <summary>The settings panel and its controls page in the game's own menu and match, on a headless host.</summary>
[Collection(GameCollection.Name)]
public class SettingsTests
{
    private static HeadlessHost Game(string scene, Action<IPreferenceStore>? stored = null)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog() });
        GameScenes.RegisterAll(host.Game);
        var prefs = host.Game.Prefs;
        foreach (var seen in new[] { MenuNotices.WelcomeCoinsKey, "AprilReward", "InfoSocialShare.4.2018" }) prefs.SetInt(seen, 1);
        // The test's own values go in after the notice markers and before ApplyAll, so they are
        // already there when the settings are first applied.
        stored?.Invoke(prefs);
        host.Game.Input.HasKeyboard = true; // as with a window
        GameSettings.ApplyAll(host.Game); // as the desktop host does before the first scene
        host.Game.LoadSceneNow(scene);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// The scene must hold a SettingsMenu, as the menu and the matches do. Half a second lets the
    /// panel open before a test uses it.
    /// </summary>
    private static SettingsMenu OpenSettings(HeadlessHost host)
    {
        var menu = host.Scene.FindFirst<SettingsMenu>()!;
        menu.Open();
        host.StepSeconds(0.5f);
        return menu;
    }

    private static InterfaceButton ButtonIn(SceneObject panel, string name) => panel.FindChild(name)!.GetComponent<InterfaceButton>()!;

    [Fact]
    public void Each_setting_is_stored_and_applied_at_once()
    {
        var host = Game(SceneNames.Menu);
        var menu = OpenSettings(host);
        var prefs = host.Game.Prefs;

        // The sliders work in whole percent: 80 is stored as 80, but reaches the audio as 0.8.
        menu.masterSlider!.Value = 80;
        menu.effectsSlider!.Value = 50;
        menu.musicSlider!.Value = 25;
        Assert.Equal((80, 50, 25), (prefs.GetInt(PrefKeys.MasterVolume), prefs.GetInt(PrefKeys.EffectsVolume), prefs.GetInt(PrefKeys.MusicVolume)));
        Assert.Equal(0.8f, host.Game.Audio.MasterVolume, 4);
        Assert.Equal(0.5f, host.Game.Audio.EffectsVolume, 4);
        Assert.Equal(0.25f, host.Game.Audio.MusicVolume, 4);
        Assert.Equal("80%", menu.masterText!.Text);

        ButtonIn(menu.panel!, "Display").OnClick.Invoke();
        Assert.True(host.Game.Display.Fullscreen);
        Assert.Equal(1, prefs.GetInt(PrefKeys.Fullscreen));
        Assert.Equal("Full screen", menu.displayCaption!.Text);

        ButtonIn(menu.panel!, "VSync").OnClick.Invoke();
        Assert.False(host.Game.Display.VSync);
        // The fallback of 1 makes a missing key fail here: only a stored 0 passes.
        Assert.Equal(0, prefs.GetInt(PrefKeys.VSync, 1));
        Assert.True(menu.frameCapSlider!.Interactable); // the cap paces the frames now
        menu.frameCapSlider.Value = 60;
        Assert.Equal(60, host.Game.Display.FrameCap);
        Assert.Equal(60, prefs.GetInt(PrefKeys.FrameCap));

        ButtonIn(menu.panel!, "Palette").OnClick.Invoke();
        Assert.True(Palette.ColorBlindSeats);
        Assert.Equal(1, prefs.GetInt(PrefKeys.ColorBlindPalette));
        Assert.Equal(Palette.SeatColors(true)[1], Palette.Seat(1));

        // A new run on the same store starts with all of it.
        var prefsCopy = prefs;
        // The statics are cleared and a second game is built on the same store. No scene is
        // loaded, so ApplyAll alone must bring the values back.
        GameStatics.Reset();
        var next = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog(), Prefs = prefsCopy });
        GameSettings.ApplyAll(next.Game);
        Assert.Equal((0.8f, 0.5f, 0.25f), (next.Game.Audio.MasterVolume, next.Game.Audio.EffectsVolume, next.Game.Audio.MusicVolume));
        Assert.True(next.Game.Display.Fullscreen);
        Assert.False(next.Game.Display.VSync);
        Assert.Equal(60, next.Game.Display.FrameCap);
        Assert.True(Palette.ColorBlindSeats);
        Assert.Empty(next.Log.Warnings);
    }

    /// <summary>
    /// Each row is a key, the bad stored value and the value expected in its place. Numbers go to
    /// the nearest limit, so a frame cap of 5 becomes 30 and 100000 becomes 360. A key binding has
    /// no nearest value and falls back to its default.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { PrefKeys.MasterVolume, 250, 100 },
        { PrefKeys.EffectsVolume, -7, 0 },
        { PrefKeys.MusicVolume, int.MinValue, 0 },
        { PrefKeys.Fullscreen, 2, 1 },
        { PrefKeys.VSync, -1, 0 },
        { PrefKeys.FrameCap, 5, 30 },
        { PrefKeys.FrameCap, 100000, 360 },
        { PrefKeys.ColorBlindPalette, 9, 1 },
        { PrefKeys.SeatKey(1, "Up"), 9999, 26 },  // no key: back to W's scancode
        { PrefKeys.PauseKey, -3, 41 },            // no key: back to Escape's scancode
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_is_brought_into_range_with_a_warning(string key, int stored, int expected)
    {
        var host = Game(SceneNames.Menu, prefs => prefs.SetInt(key, stored));
        OpenSettings(host);

        Assert.Equal(expected, host.Game.Prefs.GetInt(key));
        // The warning must name the key in single quotes and the value that was rejected. The
        // number is written in the invariant culture, so the check doesn't depend on the machine's
        // language.
        Assert.Contains(host.Log.Warnings, w => w.Contains($"'{key}'", StringComparison.Ordinal) && w.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_remapped_key_steers_its_seat_and_the_old_key_no_longer_does()
    {
        var host = Game(MatchScene.NameFor(1));
        var cannon = host.Scene.Find("Cannon1")!;
        var menu = host.Scene.FindFirst<SettingsMenu>()!;
        var right = menu.keyButtons.Single(b => b.prefKey == PrefKeys.SeatKey(1, "Right"));

        // The step lets the capture begin before the new key arrives. The focus is suspended
        // meanwhile, so the captured key can't also move it or press a control.
        right.StartCapture();
        host.Step();
        Assert.True(menu.IsCapturing);
        Assert.True(host.Game.UI.Focus.Suspended);
        Press(host, Key.L);
        Assert.False(menu.IsCapturing);
        Assert.Equal(KeyScancodes.ToScancode(Key.L), host.Game.Prefs.GetInt(PrefKeys.SeatKey(1, "Right")));
        Assert.Equal("L", right.caption!.Text);

        // Up comes first to turn the cannon away from 0°. Then the old key would show if it still
        // worked, by leaving 90°, and the new key shows by coming back to 0°.
        Hold(host, Key.W); // up: 90°
        Assert.Equal(90f, Norm(cannon.Transform.Rotation), 2);
        Hold(host, Key.D); // the old key: nothing
        Assert.Equal(90f, Norm(cannon.Transform.Rotation), 2);
        Hold(host, Key.L); // the new key: right, 0°
        Assert.Equal(0f, Norm(cannon.Transform.Rotation), 2);
    }

    [Fact]
    public void Taking_a_key_another_binding_holds_swaps_the_two_and_reset_brings_back_the_defaults()
    {
        var host = Game(SceneNames.Menu);
        var menu = OpenSettings(host);
        menu.OpenControls();
        var up1 = menu.keyButtons.Single(b => b.prefKey == PrefKeys.SeatKey(1, "Up"));

        up1.StartCapture();
        host.Step();
        // Seat 1 held W and seat 2 held Up. Taking Up for seat 1 gives W to seat 2, so neither
        // seat is left without a key and no key serves both.
        Press(host, Key.Up); // seat 2's up
        Assert.Equal(Key.Up, KeyBindings.Read(host.Game, PrefKeys.SeatKey(1, "Up")));
        Assert.Equal(Key.W, KeyBindings.Read(host.Game, PrefKeys.SeatKey(2, "Up")));

        // The menu's controls box names the changed keys in WASD's order (up, left, down, right).
        Assert.Contains("Seat 1: Up A S D", host.Scene.FindFirst<SeatControlsOverlay>()!.label!.Text);

        up1.StartCapture();
        host.Step();
        // Escape ends the capture and isn't taken as the new key: seat 1 keeps Up from the swap,
        // and the focus is free again.
        Press(host, Key.Escape); // cancels
        Assert.Equal(Key.Up, KeyBindings.Read(host.Game, PrefKeys.SeatKey(1, "Up")));
        Assert.False(host.Game.UI.Focus.Suspended);

        ButtonIn(menu.controlsPanel!, "Reset").OnClick.Invoke();
        // Goes through the whole list of bindings, so both halves of the swap must be back at
        // their defaults.
        foreach (var (key, def) in KeyBindings.All) Assert.Equal(def, KeyBindings.Read(host.Game, key));
    }

    [Fact]
    public void From_the_pause_panel_Escape_closes_the_settings_and_the_match_stays_paused()
    {
        var host = Game(MatchScene.NameFor(1));
        Press(host, Key.Escape);
        var pause = host.Scene.FindFirst<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        host.StepSeconds(0.5f);
        ButtonIn(host.Scene.Find("PausePanel")!, "Settings").OnClick.Invoke();
        host.StepSeconds(0.5f);
        var menu = host.Scene.FindFirst<SettingsMenu>()!;
        Assert.True(menu.IsOpen);
        host.Game.UI.Focus.Refresh();
        Assert.Same(menu.panel!.GetComponent<FocusScope>(), host.Game.UI.Focus.Scope);

        // The settings lie over the pause panel and hold the focus scope, so they alone take this
        // Escape. The three seconds after it would reveal a countdown that had started by mistake.
        Press(host, Key.Escape);
        Assert.False(menu.IsOpen);
        Assert.True(pause.IsPaused);
        Assert.False(pause.IsResuming);
        host.StepSeconds(3f);
        Assert.True(pause.IsPaused);
    }

    private static void Hold(HeadlessHost host, Key key)
    {
        host.Input.QueueKey(key, true);
        host.Step(120); // held keys turn the cannon at their own pace: long enough for a half turn and more
        host.Input.QueueKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Brings an angle into one turn, as % keeps the sign of its left side in C#: -90 stays -90,
    /// becomes 270 with 360 added, and the last % leaves it. 450 becomes 90.
    /// </summary>
    private static float Norm(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
