using System.Diagnostics;

namespace Keepshot.Tests.Soak;

/// <summary>The real desktop game started as a process of its own, with its console lines collected as they come.</summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(1);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // Set at each new console line and at the end of the output, so waits wake when there is something to look at.
    private readonly AutoResetEvent _news = new(false);

    public GameProcess(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "keepshot.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _ended.TrySetResult();
            else lock (_lines) _lines.Add(e.Data);
            _news.Set();
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (_lines) _lines.Add("stderr: " + e.Data);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string[] Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until a console line contains the text; false if the process ended first (or hung a minute).</summary>
    public bool WaitForLine(string text) => WaitUntil(lines => lines.Any(l => l.Contains(text, StringComparison.Ordinal)));

    /// <summary>Waits until the console lines so far pass the check; false if the process ended first (or hung a minute).</summary>
    public bool WaitUntil(Func<string[], bool> check)
    {
        var until = DateTime.UtcNow + LongestWait;
        while (true)
        {
            if (check(Lines)) return true;
            if (_ended.Task.IsCompleted) return false;
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_news.WaitOne(left)) return false;
        }
    }

    /// <summary>SIGKILL on Unix (TerminateProcess on Windows): the game gets no chance to close anything.</summary>
    public void Kill()
    {
        try { _process.Kill(); }
        catch (InvalidOperationException) { /* already ended */ }
        _process.WaitForExit();
    }

    /// <summary>Waits for the end of a process that stops by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(LongestWait)) Kill();
        _process.WaitForExit();
        _ended.Task.Wait(LongestWait);
        return _process.ExitCode;
    }

    public string Output => string.Join('\n', Lines);

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
        _news.Dispose();
    }
}
