namespace Keepshot.Server.Tests;

/// <summary>Debian's Chromium without a display: a fresh profile per run, no network of its own, no sandbox only as root.</summary>
public static class HeadlessChromium
{
    public static string? Find() => ExternalProgram.OnPath("chromium") ?? ExternalProgram.OnPath("chromium-browser");

    /// <summary>Runs Chromium on a page with extra switches; returns what it printed (the DOM for --dump-dom) and its log.</summary>
    public static (string Output, string Log) Run(string url, params string[] switches)
    {
        string chromium = Find() ?? throw new InvalidOperationException("Chromium is not installed (apt-get install chromium).");
        string profile = Path.Combine(Path.GetTempPath(), "keepshot-chromium-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(profile);
        try
        {
            var args = new List<string>
            {
                "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile, "--enable-logging=stderr", "--v=0",
            };
            if (ExternalProgram.IsRoot) args.Add("--no-sandbox");
            args.AddRange(switches);
            args.Add(url);
            var (code, output, log) = ExternalProgram.Run(chromium, args, TimeSpan.FromSeconds(90));
            if (code != 0) throw new InvalidOperationException($"Chromium ended with {code}: {log}");
            return (output, log);
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); }
            catch (IOException) { }
        }
    }
}
