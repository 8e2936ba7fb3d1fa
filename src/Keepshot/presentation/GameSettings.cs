using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The player's settings in the preference store: the volumes, full screen, vsync and the frame cap, and the
/// colour-blind seat palette. Reading brings a stored value that is out of its range back into it, with a
/// warning, and stores the corrected value so the warning is not repeated.
/// </summary>
public static class GameSettings
{
    public const int MaxVolume = 100;
    public const int DefaultMasterVolume = 100;
    public const int DefaultEffectsVolume = 100;
    public const int DefaultMusicVolume = 70;

    /// <summary>Reads a stored setting; one outside min..max is clamped, logged and stored corrected.</summary>
    public static int Read(Game game, string key, int min, int max, int defaultValue)
    {
        int stored = game.Prefs.GetInt(key, defaultValue);
        if (stored >= min && stored <= max) return stored;
        int fixedValue = Math.Clamp(stored, min, max);
        game.Log.Warning($"The stored setting '{key}' = {stored} is outside {min}..{max}; using {fixedValue}.");
        game.Prefs.SetInt(key, fixedValue);
        return fixedValue;
    }

    public static bool ReadSwitch(Game game, string key, bool defaultValue) => Read(game, key, 0, 1, defaultValue ? 1 : 0) == 1;

    public static int MasterVolume(Game game) => Read(game, PrefKeys.MasterVolume, 0, MaxVolume, DefaultMasterVolume);
    public static int EffectsVolume(Game game) => Read(game, PrefKeys.EffectsVolume, 0, MaxVolume, DefaultEffectsVolume);
    public static int MusicVolume(Game game) => Read(game, PrefKeys.MusicVolume, 0, MaxVolume, DefaultMusicVolume);

    /// <summary>Everything stored, applied: volumes, display and palette (the host calls it before the first scene).</summary>
    public static void ApplyAll(Game game)
    {
        ApplyVolumes(game);
        ApplyDisplay(game);
        Palette.ColorBlindSeats = ReadSwitch(game, PrefKeys.ColorBlindPalette, false);
    }

    /// <summary>The three volumes; the menu's sound switch, when off, keeps the master at 0 whatever its slider says.</summary>
    public static void ApplyVolumes(Game game)
    {
        bool soundOff = game.Prefs.GetInt(PrefKeys.SoundOn, 1) == 0;
        game.Audio.EffectsVolume = EffectsVolume(game) / (float)MaxVolume;
        game.Audio.MusicVolume = MusicVolume(game) / (float)MaxVolume;
        game.Audio.MasterVolume = soundOff ? 0f : MasterVolume(game) / (float)MaxVolume;
    }

    public static void ApplyDisplay(Game game)
    {
        game.Display.Fullscreen = ReadSwitch(game, PrefKeys.Fullscreen, false);
        game.Display.VSync = ReadSwitch(game, PrefKeys.VSync, true);
        game.Display.FrameCap = Read(game, PrefKeys.FrameCap, DisplayOptions.MinFrameCap, DisplayOptions.MaxFrameCap, DisplayOptions.DefaultFrameCap);
    }
}
