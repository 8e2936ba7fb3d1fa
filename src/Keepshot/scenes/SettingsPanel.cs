/*
 * Lays out two panels on one canvas and ties their controls to a single SettingsMenu component,
 * the state they share. Build creates the menu first and hands it to both page builders, which
 * store panels, sliders and captions in its fields and point the control events back at its
 * methods. Nothing here reads or saves a preference; the code only places and wires controls.
 * OpenButton takes the menu that Build returns, so Build has to run before it.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Builds the settings panel and its controls page over a screen (the menu, a match's pause panel): volumes,
/// display, palette and keys. Both pages are panels, so keys and pads move through them like every other one.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Rows are 86 apart and the switch buttons 76 tall, which leaves a gap of 10 between
    /// neighbours.
    /// </summary>
    private const float RowHeight = 86f;
    /// <summary>
    /// Measured down from the panel's top edge, hence negative, because y points up.
    /// </summary>
    private const float FirstRow = -175f;

    /// <param name="reloadOnPaletteChange">Rebuild the scene when the palette changed and the panel closes (the menu).</param>
    public static SettingsMenu Build(Scene scene, bool reloadOnPaletteChange)
    {
        // Order 60 puts this canvas above screens drawn at a lower order, such as the title's
        // canvas at 10.
        var canvas = Ui.Canvas(scene, "SettingsCanvas", 60);
        var menu = canvas.AddComponent<SettingsMenu>();
        menu.reloadSceneOnPaletteChange = reloadOnPaletteChange;
        BuildSettings(canvas, menu);
        // Built second on the same canvas, so the controls page and its backdrop draw over the
        // settings page it is opened from.
        BuildControls(canvas, menu);
        return menu;
    }

    /// <summary>A gear button that opens the settings, for a screen's corner.</summary>
    public static InterfaceButton OpenButton(SceneObject parent, SettingsMenu menu, Vector2 anchor, Vector2 position, float size = 90f)
    {
        var button = Ui.IconButton(parent, "Settings", GameArt.Library.Icon(IconKind.Gear), anchor, position, size, Palette.PanelRaised);
        button.OnClick.Add(menu, m => m.Open());
        return button;
    }

    private static void BuildSettings(SceneObject canvas, SettingsMenu menu)
    {
        var art = GameArt.Library;
        var panel = Ui.Panel(canvas, "SettingsPanel", new Vector2(1240, 1000));
        menu.panel = panel;
        Ui.Text(panel, "Title", "SETTINGS", 76, Palette.TextPrimary, Ui.Top, new Vector2(0, -60), new Vector2(1100, 100));

        // Each row takes the current number and moves the counter on, so a row is inserted by
        // adding a call. Seven rows use 0 to 6, the last at -175 - 6 * 86 = -691; an eighth at
        // -777 would run into the bottom buttons, whose top edge is at -810.
        int row = 0;
        (menu.masterSlider, menu.masterText) = VolumeRow(panel, menu, "Master", "Master volume", row++);
        (menu.effectsSlider, menu.effectsText) = VolumeRow(panel, menu, "Effects", "Effects volume", row++);
        (menu.musicSlider, menu.musicText) = VolumeRow(panel, menu, "Music", "Music volume", row++);

        menu.displayCaption = SwitchRow(panel, "Display", "Display", row++, menu, m => m.ToggleFullscreen());
        menu.vsyncCaption = SwitchRow(panel, "VSync", "Vsync", row++, menu, m => m.ToggleVSync());
        // Label, slider and value text share one row here, so only the last of the three calls
        // advances the counter.
        var capLabel = RowLabel(panel, "FrameCapLabel", "Frame cap", row);
        menu.frameCapNote = capLabel;
        // The slider's limits come from DisplayOptions and the keys step it by 10.
        var cap = SliderBar(panel, "FrameCap", RowY(row), DisplayOptions.MinFrameCap, DisplayOptions.MaxFrameCap, 10);
        cap.OnValueChanged.Add(menu, m => m.FrameCapChanged());
        menu.frameCapSlider = cap;
        menu.frameCapText = ValueText(panel, "FrameCapValue", row++);
        menu.paletteCaption = SwitchRow(panel, "Palette", "Seat colours", row++, menu, m => m.TogglePalette());

        var controls = Ui.Button(panel, "Controls", "Controls", Ui.Bottom, new Vector2(-220, 90), new Vector2(380, 100), Palette.AccentPrimary, art.Icon(IconKind.Cannon));
        controls.OnClick.Add(menu, m => m.OpenControls());
        var back = Ui.Button(panel, "Back", "Back", Ui.Bottom, new Vector2(220, 90), new Vector2(380, 100), Palette.PanelRaised, art.Icon(IconKind.Check));
        back.OnClick.Add(menu, m => m.Close());
        // Going back presses this button, so it takes the same path through Close as a click.
        Ui.BackButton(back);
        // Ui.Panel has already added the FocusScope, so it can't be null; the slider must exist by
        // now, which is why this comes after the rows.
        panel.GetComponent<FocusScope>()!.FirstFocus = menu.masterSlider;
    }

    private static void BuildControls(SceneObject canvas, SettingsMenu menu)
    {
        var art = GameArt.Library;
        var panel = Ui.Panel(canvas, "ControlsPanel", new Vector2(1240, 1000));
        menu.controlsPanel = panel;
        Ui.Text(panel, "Title", "CONTROLS", 76, Palette.TextPrimary, Ui.Top, new Vector2(0, -60), new Vector2(1100, 100));
        menu.controlsHint = Ui.Text(panel, "Hint", "Choose a key to change it.", 32, Palette.TextSecondary, Ui.Top, new Vector2(0, -170), new Vector2(1100, 50), bold: false);

        // Captions are matched to KeyBindings.Directions by index, so both must keep the same
        // order, and a direction beyond the fourth would run off the end of this array.
        string[] shown = ["Left", "Right", "Down", "Up"];
        for (int seat = 1; seat <= KeyBindings.KeyboardSeats; seat++)
        {
            // Seat 1 gets the left column and any other seat the right one, so the layout has room
            // for two keyboard seats. The key buttons below repeat these two x values and must
            // change with them.
            float x = seat == 1 ? -150 : 310;
            // Seats count from 1 here, while the palette counts from 0.
            Ui.Text(panel, $"Seat{seat}Title", $"Keyboard seat {seat}", 36, Palette.Seat(seat - 1), Ui.Top, new Vector2(x, -225), new Vector2(420, 56));
        }
        for (int d = 0; d < KeyBindings.Directions.Length; d++)
        {
            // Rows start at -300 and step by 92, so the fourth is at -300 - 3 * 92 = -576. Its
            // button is 78 tall and ends at -654, just above the pause row at -680.
            float y = -300 - d * 92;
            // The label is 70 tall against the button's 78, so starting 4 lower gives both the
            // same centre line.
            Ui.Text(panel, "Dir" + KeyBindings.Directions[d], shown[d], 38, Palette.TextSecondary, Ui.Top, new Vector2(-470, y - 4), new Vector2(220, 70), TextAlignment.Left);
            for (int seat = 1; seat <= KeyBindings.KeyboardSeats; seat++)
                KeyButton(panel, menu, PrefKeys.SeatKey(seat, KeyBindings.Directions[d]), new Vector2(seat == 1 ? -150 : 310, y));
        }
        Ui.Text(panel, "PauseLabel", "Pause", 38, Palette.TextSecondary, Ui.Top, new Vector2(-470, -680), new Vector2(220, 70), TextAlignment.Left);
        KeyButton(panel, menu, PrefKeys.PauseKey, new Vector2(-150, -680));
        Ui.Text(panel, "PauseNote", "Escape pauses too", 28, Palette.TextSecondary, Ui.Top, new Vector2(310, -680), new Vector2(420, 60), bold: false);

        var reset = Ui.Button(panel, "Reset", "Reset to defaults", Ui.Bottom, new Vector2(-230, 90), new Vector2(500, 100), Palette.AccentDanger, art.Icon(IconKind.Restart));
        reset.OnClick.Add(menu, m => m.ResetKeys());
        var back = Ui.Button(panel, "Back", "Back", Ui.Bottom, new Vector2(270, 90), new Vector2(340, 100), Palette.PanelRaised, art.Icon(IconKind.Check));
        back.OnClick.Add(menu, m => m.CloseControls());
        Ui.BackButton(back);
    }

    /// <summary>
    /// Makes a button that rebinds one key. The preference key tells the binding which setting it
    /// edits and also makes the object's name distinct within the panel.
    /// </summary>
    private static void KeyButton(SceneObject panel, SettingsMenu menu, string prefKey, Vector2 position)
    {
        var button = Ui.Button(panel, "Key" + prefKey, "", Ui.Top, position, new Vector2(400, 78), Palette.PanelRaised);
        // Ui.Button doesn't hand back a caption label, so the one the binding needs is made here,
        // filling the button.
        var caption = Ui.Label(Ui.Fill(button.SceneObject, "Caption"), "", 34, Palette.TextPrimary);
        var binding = button.SceneObject.AddComponent<KeyBindingButton>();
        binding.prefKey = prefKey;
        binding.caption = caption;
        binding.settings = menu;
        button.OnClick.Add(binding, b => b.StartCapture());
        // Puts the binding in the menu's list, through which the menu can reach the key buttons;
        // one left out would be unknown to it.
        menu.keyButtons.Add(binding);
    }

    /// <summary>
    /// Turns a row number into the y of the row's top edge: row 0 gives -175, row 3 gives -175 -
    /// 258 = -433.
    /// </summary>
    private static float RowY(int row) => FirstRow - row * RowHeight;

    private static TextLabel RowLabel(SceneObject panel, string name, string text, int row) =>
        Ui.Text(panel, name, text, 38, Palette.TextSecondary, Ui.Top, new Vector2(-330, RowY(row)), new Vector2(480, 70), TextAlignment.Left);

    private static TextLabel ValueText(SceneObject panel, string name, int row) =>
        Ui.Text(panel, name, "", 36, Palette.TextPrimary, Ui.Top, new Vector2(480, RowY(row)), new Vector2(200, 70), TextAlignment.Right);

    /// <summary>
    /// Builds label, slider and value text on one line and returns the last two for the menu to
    /// keep. The sliders share one handler that isn't told which of them moved.
    /// </summary>
    private static (Slider, TextLabel) VolumeRow(SceneObject panel, SettingsMenu menu, string name, string label, int row)
    {
        RowLabel(panel, name + "Label", label, row);
        var slider = SliderBar(panel, name + "Volume", RowY(row), 0, GameSettings.MaxVolume, 5);
        slider.OnValueChanged.Add(menu, m => m.VolumesChanged());
        return (slider, ValueText(panel, name + "Value", row));
    }

    private static TextLabel SwitchRow(SceneObject panel, string name, string label, int row, SettingsMenu menu, Action<SettingsMenu> toggle)
    {
        RowLabel(panel, name + "Label", label, row);
        // The extra 3 centres the 76-tall button on the 70-tall label: both middles lie 35 below
        // the row's y.
        var button = Ui.Button(panel, name, "", Ui.Top, new Vector2(150, RowY(row) + 3), new Vector2(440, 76), Palette.PanelRaised);
        button.OnClick.Add(menu, toggle);
        return Ui.Label(Ui.Fill(button.SceneObject, "Caption"), "", 34, Palette.TextPrimary);
    }

    /// <summary>A whole-number slider: a track, a fill and a handle; left and right step it by <paramref name="step"/>.</summary>
    private static Slider SliderBar(SceneObject parent, string name, float y, int min, int max, int step)
    {
        var art = GameArt.Library;
        // Centred on the row's labels, whose boxes hang from the row's line.
        var o = Ui.Element(parent, name, Ui.Top, new Vector2(150, y - 35), new Vector2(440, 36), Ui.Center);
        // The track is the part that takes the pointer; fill and handle are drawn over it with
        // raycasts off, so they don't get in its way.
        Ui.Sliced(o, art.SliderTrack, Palette.PanelRaised);
        var fill = Ui.Fill(o, "Fill");
        Ui.Sliced(fill, art.SliderFill, Palette.AccentPrimary.WithAlpha(0.9f), raycast: false);
        var slider = o.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        slider.KeyStep = step;
        slider.FillRect = fill.GetComponent<RectTransform>();
        // The handle is 60 across on a track 36 high, so it sticks out 12 above and below.
        var handle = Ui.Element(o, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 60), Ui.Center);
        Ui.Image(handle, art.SliderHandle, Color.White, raycast: false);
        slider.HandleRect = handle.GetComponent<RectTransform>();
        return slider;
    }
}
