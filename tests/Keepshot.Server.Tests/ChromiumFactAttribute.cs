namespace Keepshot.Server.Tests;

/// <summary>A test in headless Chromium against a real PostgreSQL: skipped where either is missing, but never under CI=true.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (ExternalProgram.InCi) return;
        if (PostgresCluster.FindBin() == null)
            Skip = "PostgreSQL is not installed (apt-get install postgresql); the server tests need a real one.";
        else if (HeadlessChromium.Find() == null)
            Skip = "Chromium is not installed (apt-get install chromium); the page test needs a real browser.";
    }
}
