using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>Where the game keeps its store and its log.</summary>
public static class DataFolder
{
    public const string DatabaseFileName = "keepshot.db";
    public const string LogFileName = "keepshot.log";

    /// <summary>The user's data folder for this game on the given platform.</summary>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="home">The user's home folder.</param>
    public static string DefaultFor(RuntimePlatform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case RuntimePlatform.Windows:
                string? appData = environment("APPDATA");
                return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, "Keepshot");
            case RuntimePlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Keepshot");
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                string? xdg = environment("XDG_DATA_HOME");
                return Path.IsPathRooted(xdg) ? Path.Combine(xdg, "keepshot") : Path.Combine(home, ".local", "share", "keepshot");
        }
    }

    /// <summary>The folder asked for on the command line, or the user's data folder of this machine.</summary>
    public static string Choose(string? requested) =>
        !string.IsNullOrWhiteSpace(requested)
            ? Path.GetFullPath(requested)
            : DefaultFor(DesktopAppServices.CurrentPlatform(), Environment.GetEnvironmentVariable,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Creates the folder if it is missing; false (with the reason) when that is impossible.</summary>
    public static bool TryCreate(string folder, out string error)
    {
        error = "";
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
