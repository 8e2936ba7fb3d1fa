using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Replays;

/// <summary>Runs of the desktop host that record their match, in this process or in a child one, each on a fresh data folder.</summary>
internal sealed class ReplayRuns : IDisposable
{
    public ReplayRuns() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "keepshot-replays-" + Guid.NewGuid().ToString("N"));

    private int _runs;

    public string NewFolder() => Path.Combine(Root, "run" + Interlocked.Increment(ref _runs));

    /// <summary>The host's arguments with a data folder and a record file of their own; the record file's path comes back.</summary>
    public (string[] Args, string File) WithRecord(params string[] args)
    {
        string folder = NewFolder();
        string file = Path.Combine(folder, "match.ksr");
        return ([.. args, "--data-dir", Path.Combine(folder, "data"), "--record", file], file);
    }

    public static Replay Load(string file)
    {
        Assert.True(ReplayFiles.TryLoad(file, out var replay, out string problem), problem);
        return replay;
    }

    /// <summary>Runs the host in this process and returns its replay.</summary>
    public Replay RunHere(params string[] args)
    {
        var (all, file) = WithRecord(args);
        var output = new StringWriter();
        int exit = GameLauncher.Run(all, output, output);
        Assert.True(exit == 0, output.ToString());
        return Load(file);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
