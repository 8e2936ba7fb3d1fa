using System.Reflection;

namespace Keepshot.Desktop;

/// <summary>The program's name and version as the player sees them: in --version, the log's first line and the window title.</summary>
public static class ProgramVersion
{
    public const string ProgramName = "keepshot";

    /// <summary>The version the build was given (Version in the project), without a commit suffix.</summary>
    public static string Number { get; } = Read();

#if DEBUG
    public const bool IsRelease = false;
#else
    public const bool IsRelease = true;
#endif

    /// <summary>"keepshot 1.0.0", the answer to --version.</summary>
    public static string Line => $"{ProgramName} {Number}";

    /// <summary>The window's title: the game's name, and in builds other than release the version and build kind as well.</summary>
    public static string WindowTitle => IsRelease ? "Keepshot" : $"Keepshot {Number} (debug build)";

    private static string Read()
    {
        var assembly = typeof(ProgramVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
