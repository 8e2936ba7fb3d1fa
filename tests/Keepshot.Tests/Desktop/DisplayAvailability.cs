namespace Keepshot.Tests.Desktop;

/// <summary>Whether window tests can run here, decided before any test starts.</summary>
public static class DisplayAvailability
{
    /// <summary>Null when window tests should run; otherwise why they are skipped.</summary>
    public static string? SkipReason
    {
        get
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            if (FindXvfb() != null) return null;
            // In CI a missing display is a broken setup: run, and let the fixture fail with its reason.
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) return null;
            return "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
        }
    }

    public static string? FindXvfb()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
