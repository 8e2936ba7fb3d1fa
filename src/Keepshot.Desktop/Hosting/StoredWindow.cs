using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The window's last place and size in the preference store (full screen is a setting of its own).</summary>
public static class StoredWindow
{
    /// <summary>The stored place, or null when none was stored or it is not a usable size.</summary>
    public static WindowPlacement? Read(Game game)
    {
        var prefs = game.Prefs;
        if (!prefs.HasKey(PrefKeys.WindowWidth) || !prefs.HasKey(PrefKeys.WindowHeight)) return null;
        var place = new WindowPlacement(prefs.GetInt(PrefKeys.WindowX), prefs.GetInt(PrefKeys.WindowY),
            prefs.GetInt(PrefKeys.WindowWidth), prefs.GetInt(PrefKeys.WindowHeight));
        if (place.Width < WindowPlacement.MinWidth || place.Height < WindowPlacement.MinHeight || place.Width > 65535 || place.Height > 65535)
        {
            game.Log.Warning($"The stored window size {place.Width}x{place.Height} is not usable; the window opens at a size that fits the display.");
            return null;
        }
        return place;
    }

    /// <summary>Keeps the window's place for the next start, when it is a plain window (full screen keeps the last window's place).</summary>
    public static void Write(Game game, SdlWindow window)
    {
        if (!window.IsPlainWindow) return;
        var p = window.Placement;
        if (p.Width < WindowPlacement.MinWidth || p.Height < WindowPlacement.MinHeight) return;
        game.Prefs.Together(() =>
        {
            game.Prefs.SetInt(PrefKeys.WindowX, p.X);
            game.Prefs.SetInt(PrefKeys.WindowY, p.Y);
            game.Prefs.SetInt(PrefKeys.WindowWidth, p.Width);
            game.Prefs.SetInt(PrefKeys.WindowHeight, p.Height);
        });
    }
}
