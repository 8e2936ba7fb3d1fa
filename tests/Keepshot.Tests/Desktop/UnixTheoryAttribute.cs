namespace Keepshot.Tests.Desktop;

/// <summary>A test that sends POSIX signals to a process of its own: skipped on Windows, which has none to send.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "POSIX signals cannot be sent to a process on Windows.";
    }
}
