namespace Keepshot.Tests.Desktop.Hosting;

/// <summary>The real host process: a stop signal ends the run through the normal quit path.</summary>
[Collection(GameCollection.Name)]
public sealed class HostShutdownTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [UnixTheory]
    [InlineData(HostProcess.SigTerm, "SIGTERM")]
    [InlineData(HostProcess.SigInt, "SIGINT")]
    public void A_stop_signal_quits_cleanly_with_the_closing_log_line_and_a_closed_store(int signal, string name)
    {
        using var host = HostProcess.Start("--headless", "--fixed-step", "--data-dir", _dir);
        Assert.True(host.WaitForLine("Scene 'Title' loaded."), host.Output);

        host.Signal(signal);
        int exit = host.WaitForExit();

        Assert.True(exit == 0, $"exit code {exit}:\n{host.Output}");
        string[] log = File.ReadAllLines(Path.Combine(_dir, "keepshot.log"));
        int received = Array.FindIndex(log, l => l.EndsWith($"INFO {name} received: quitting."));
        Assert.True(received >= 0, string.Join("\n", log));
        Assert.EndsWith($"INFO Stopped by {name}.", log[^2]);
        Assert.EndsWith("INFO Keepshot stopped.", log[^1]);
        // The last connection to a write-ahead-logged store folds the log into the file and removes it on a clean close.
        Assert.False(File.Exists(Path.Combine(_dir, "keepshot.db-wal")), "the store was not closed cleanly");
        Assert.True(File.Exists(Path.Combine(_dir, "keepshot.db")));
    }
}
