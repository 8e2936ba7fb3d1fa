namespace Keepshot.Tests.Desktop;

/// <summary>A window test that drives the X server with xdotool: skipped (with the reason) without a display or without xdotool, except in CI.</summary>
public sealed class XdotoolWindowFactAttribute : FactAttribute
{
    public XdotoolWindowFactAttribute()
    {
        if (DisplayAvailability.SkipReason is { } reason) Skip = reason;
        else if (Path() == null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = "xdotool is not installed (apt-get install xdotool).";
    }

    /// <summary>The xdotool program on PATH, or null.</summary>
    public static string? Path() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(System.IO.Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => System.IO.Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);
}
