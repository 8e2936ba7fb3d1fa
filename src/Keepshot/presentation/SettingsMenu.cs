using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The settings panel and its controls page: the three volumes, full screen or window, vsync and the frame
/// cap, the colour-blind seat palette, and the keys of the keyboard seats and the pause key. Every change is
/// stored at once and applied at once; the palette shows from the next scene (the menu rebuilds itself on close).
/// </summary>
public sealed class SettingsMenu : Component
{
    public SceneObject? panel;
    public SceneObject? controlsPanel;
    public Slider? masterSlider, effectsSlider, musicSlider, frameCapSlider;
    public TextLabel? masterText, effectsText, musicText, frameCapText;
    public TextLabel? displayCaption, vsyncCaption, paletteCaption, frameCapNote;
    public TextLabel? controlsHint;
    public List<KeyBindingButton> keyButtons = new();

    /// <summary>Load the scene again when the palette changed and the panel closes (the menu), so every seat shows it at once.</summary>
    public bool reloadSceneOnPaletteChange;

    [NotCloned] private bool _refreshing;
    [NotCloned] private bool _paletteAtOpen;
    [NotCloned] private KeyBindingButton? _capturing;
    [NotCloned] private long _captureFrame;
    [NotCloned] private long _closedFrame = -1;

    public bool IsOpen => IsPanelOpen(panel) || IsPanelOpen(controlsPanel);

    /// <summary>
    /// The settings held the keyboard this frame (open, or closed by a key this very frame): a match's own
    /// pause key must not also act on that press.
    /// </summary>
    public bool HoldsKeys => IsOpen || _capturing != null || _closedFrame == Game.Clock.FrameCount;

    public bool IsCapturing => _capturing != null;

    protected override void OnFirstFrame() => Refresh();

    public void Open()
    {
        Refresh();
        _paletteAtOpen = Palette.ColorBlindSeats;
        SetOpen(panel, true);
    }

    public void Close()
    {
        EndCapture();
        SetOpen(controlsPanel, false);
        SetOpen(panel, false);
        _closedFrame = Game.Clock.FrameCount;
        if (reloadSceneOnPaletteChange && Palette.ColorBlindSeats != _paletteAtOpen) Game.LoadScene(Scene.Name);
    }

    public void OpenControls()
    {
        RefreshKeys();
        SetOpen(controlsPanel, true);
    }

    public void CloseControls()
    {
        EndCapture();
        SetOpen(controlsPanel, false);
        _closedFrame = Game.Clock.FrameCount;
    }

    // ---- the settings page ----

    /// <summary>Any of the three volume sliders moved: store all three and apply them.</summary>
    public void VolumesChanged()
    {
        if (_refreshing) return;
        Store(PrefKeys.MasterVolume, masterSlider);
        Store(PrefKeys.EffectsVolume, effectsSlider);
        Store(PrefKeys.MusicVolume, musicSlider);
        GameSettings.ApplyVolumes(Game);
        ShowValues();
    }

    public void ToggleFullscreen()
    {
        bool on = !Game.Display.Fullscreen;
        Prefs.SetInt(PrefKeys.Fullscreen, on ? 1 : 0);
        Game.Display.Fullscreen = on;
        ShowValues();
    }

    public void ToggleVSync()
    {
        bool on = !Game.Display.VSync;
        Prefs.SetInt(PrefKeys.VSync, on ? 1 : 0);
        Game.Display.VSync = on;
        ShowValues();
    }

    public void FrameCapChanged()
    {
        if (_refreshing || frameCapSlider == null) return;
        int cap = Math.Clamp((int)frameCapSlider.Value, DisplayOptions.MinFrameCap, DisplayOptions.MaxFrameCap);
        Prefs.SetInt(PrefKeys.FrameCap, cap);
        Game.Display.FrameCap = cap;
        ShowValues();
    }

    public void TogglePalette()
    {
        bool on = !Palette.ColorBlindSeats;
        Prefs.SetInt(PrefKeys.ColorBlindPalette, on ? 1 : 0);
        Palette.ColorBlindSeats = on;
        ShowValues();
    }

    /// <summary>Every control shows what is stored (out-of-range values brought into range on the way).</summary>
    public void Refresh()
    {
        _refreshing = true;
        try
        {
            GameSettings.ApplyDisplay(Game);
            if (masterSlider != null) masterSlider.Value = GameSettings.MasterVolume(Game);
            if (effectsSlider != null) effectsSlider.Value = GameSettings.EffectsVolume(Game);
            if (musicSlider != null) musicSlider.Value = GameSettings.MusicVolume(Game);
            if (frameCapSlider != null) frameCapSlider.Value = Game.Display.FrameCap;
        }
        finally
        {
            _refreshing = false;
        }
        ShowValues();
        RefreshKeys();
    }

    private void ShowValues()
    {
        SetText(masterText, Percent(masterSlider));
        SetText(effectsText, Percent(effectsSlider));
        SetText(musicText, Percent(musicSlider));
        SetText(frameCapText, frameCapSlider == null ? "" : NumberFormat.General((int)frameCapSlider.Value) + " fps");
        SetText(displayCaption, Game.Display.Fullscreen ? "Full screen" : "Window");
        SetText(vsyncCaption, Game.Display.VSyncUnavailable ? "Not available" : Game.Display.VSync ? "On" : "Off");
        SetText(paletteCaption, Palette.ColorBlindSeats ? "Colour-blind safe" : "Standard");
        // The cap paces the frames only while vsync does not: otherwise it is shown dimmed.
        bool capUsed = !Game.Display.VSync || Game.Display.VSyncUnavailable;
        if (frameCapSlider != null) frameCapSlider.Interactable = capUsed;
        if (frameCapText != null) frameCapText.Color = capUsed ? Palette.TextPrimary : Palette.TextDisabled;
        if (frameCapNote != null) frameCapNote.Color = capUsed ? Palette.TextSecondary : Palette.TextDisabled;
    }

    // ---- the controls page ----

    public void ResetKeys()
    {
        EndCapture();
        KeyBindings.ResetAll(Game);
        KeysChanged();
    }

    public void BeginCapture(KeyBindingButton button)
    {
        EndCapture();
        _capturing = button;
        _captureFrame = Game.Clock.FrameCount;
        Game.UI.Focus.Suspended = true;
        button.Refresh(waiting: true);
        SetText(controlsHint, "Press the new key. Escape, a click or a pad's B cancels.");
    }

    protected override void OnUpdate()
    {
        if (_capturing == null || Game.Clock.FrameCount == _captureFrame) return; // the press that started it is not the new key
        var input = Game.Input;
        bool cancel = input.GetKeyDown(Key.Escape);
        foreach (var pad in input.Gamepads) cancel |= pad.GetButtonDown(GamepadButton.East);
        foreach (var p in input.PointerEvents) cancel |= p.Phase == PointerPhase.Down;
        if (cancel)
        {
            EndCapture();
            return;
        }
        var key = input.FirstKeyDown();
        if (key == Key.None) return;
        if (KeyBindings.IsReserved(key))
        {
            SetText(controlsHint, $"{input.NameOf(key)} is kept for the menus. Press another key.");
            return;
        }
        KeyBindings.Set(Game, _capturing.prefKey, key);
        EndCapture();
        KeysChanged();
    }

    private void EndCapture()
    {
        if (_capturing == null) return;
        _capturing = null;
        Game.UI.Focus.Suspended = false;
        RefreshKeys();
    }

    /// <summary>The keys changed: every binding button, and whatever in the scene reads the keys, reads them again.</summary>
    private void KeysChanged()
    {
        RefreshKeys();
        Scene.FindFirst<SeatDeviceSteering>()?.ReloadKeys();
        Scene.FindFirst<PauseMenu>()?.ReloadKeys();
        Scene.FindFirst<SeatControlsOverlay>()?.KeysChanged();
    }

    private void RefreshKeys()
    {
        foreach (var b in keyButtons) b.Refresh(waiting: b == _capturing);
        if (_capturing == null) SetText(controlsHint, "Choose a key to change it.");
    }

    protected override void OnDisabled()
    {
        if (_capturing != null) Game.UI.Focus.Suspended = false;
        _capturing = null;
    }

    // ---- helpers ----

    private void Store(string key, Slider? slider)
    {
        if (slider != null) Prefs.SetInt(key, Math.Clamp((int)slider.Value, 0, GameSettings.MaxVolume));
    }

    private static string Percent(Slider? s) => s == null ? "" : NumberFormat.General((int)s.Value) + "%";

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static bool IsPanelOpen(SceneObject? p) => p != null && p.GetComponent<Animator>() is { } a && a.GetBool(PanelFlags.IsOpen);

    private static void SetOpen(SceneObject? p, bool open) => p?.GetComponent<Animator>()?.SetBool(PanelFlags.IsOpen, open);
}
