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
    public const string MusicVolume = "MusicVolume";
    public const string FirstSocialLogin = "FirstSocialLogin";
    public const string AuthenticateUser = "AuthenticateUser";
    public const string HighscoreReportedAfterUpdate = "HighscoreReportedAfterUpdate";
    public const string AppAlreadyRated = "AppAlreadyRated";

    /// <summary>The player's answer to sharing play statistics online: 1 yes, 0 no, <see cref="NeverGiven"/> not asked yet.</summary>
    public const string ShareStatistics = "ShareStatistics";

    /// <summary>The default a one-time marker is read with; only this exact value means "not yet given".</summary>
    public const int NeverGiven = -32340;

    /// <summary>"Highscore" followed by the roster index (seats minus one) in decimal.</summary>
    public static string Highscore(int rosterIndex) => "Highscore" + rosterIndex.ToString(CultureInfo.InvariantCulture);
}
