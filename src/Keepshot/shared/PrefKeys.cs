using System.Globalization;

namespace Keepshot;

/// <summary>The keys of the preference store with fixed names.</summary>
public static class PrefKeys
{
    public const string PlayerCount = "PlayerCount";
    public const string BotCount = "BotCount";
    public const string Coins = "Coins";
    public const string SelectedBall = "SelectedBall";
    public const string SelectedCannon = "SelectedCannon";
    public const string StandardBall = "StandardBall";
    public const string StandardCannon = "StandardCannon";
    public const string SoundOn = "SoundOn";
    public const string FirstSocialLogin = "FirstSocialLogin";
    public const string AuthenticateUser = "AuthenticateUser";
    public const string HighscoreReportedAfterUpdate = "HighscoreReportedAfterUpdate";
    public const string AppAlreadyRated = "AppAlreadyRated";

    /// <summary>The player's answer to sharing play statistics online: 1 yes, 0 no, <see cref="NeverGiven"/> not asked yet.</summary>
    public const string ShareStatistics = "ShareStatistics";

    // Settings (ints; a stored value out of its range is brought into range with a warning when read).
    /// <summary>Volumes 0..100: everything, the effects, the music.</summary>
    public const string MasterVolume = "MasterVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string MusicVolume = "MusicVolume";

    /// <summary>1 full screen, 0 a window; written when the player switches (F11, Alt+Enter, the settings).</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>1 waits for the display's refresh; 0 does not, and <see cref="FrameCap"/> paces the frames.</summary>
    public const string VSync = "VSync";

    /// <summary>Frames per second at most while vsync is off or unavailable.</summary>
    public const string FrameCap = "FrameCap";

    /// <summary>1: the seats wear the palette chosen for colour-blind players.</summary>
    public const string ColorBlindPalette = "ColorBlindPalette";

    /// <summary>The window's last place and size in window units (a window, not full screen).</summary>
    public const string WindowX = "WindowX";
    public const string WindowY = "WindowY";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";

    /// <summary>The key of a keyboard seat (1 or 2) for a direction, stored as its scancode (a USB HID usage number).</summary>
    public static string SeatKey(int keyboardSeat, string direction) =>
        "KeySeat" + keyboardSeat.ToString(CultureInfo.InvariantCulture) + direction;

    /// <summary>The pause key's scancode.</summary>
    public const string PauseKey = "KeyPause";

    /// <summary>The default a one-time marker is read with; only this exact value means "not yet given".</summary>
    public const int NeverGiven = -32340;

    /// <summary>"Highscore" followed by the roster index (seats minus one) in decimal.</summary>
    public static string Highscore(int rosterIndex) => "Highscore" + rosterIndex.ToString(CultureInfo.InvariantCulture);
}
