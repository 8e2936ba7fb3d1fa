using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Keepshot.Tests.Desktop;

/// <summary>
/// The built desktop host run as a process of its own (<c>dotnet keepshot.dll …</c>), for what only a
/// real process shows: signals, exit codes and what is left on disk afterwards. Its console lines are collected.
/// </summary>
internal sealed partial class HostProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    /// <summary>Longest wait for the host to start or to end; a run that takes longer is a failure, not a slow machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    private HostProcess(Process process) => _process = process;

    public static HostProcess Start(params string[] args)
    {
        string host = Path.Combine(AppContext.BaseDirectory, "keepshot.dll");
        var info = new ProcessStartInfo(DotnetPath())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A runner started in the background hands its children SIGINT ignored; coreutils' env gives it back.
        if (OperatingSystem.IsLinux() && File.Exists("/usr/bin/env"))
        {
            info.FileName = "/usr/bin/env";
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add(DotnetPath());
        }
        info.ArgumentList.Add(host);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        var hostProcess = new HostProcess(Process.Start(info)!);
        hostProcess._process.OutputDataReceived += (_, e) => hostProcess.Add(e.Data);
        hostProcess._process.ErrorDataReceived += (_, e) => hostProcess.Add(e.Data);
        hostProcess._process.BeginOutputReadLine();
        hostProcess._process.BeginErrorReadLine();
        return hostProcess;
    }

    public string Output
    {
        get { lock (_gate) return string.Join("\n", _lines); }
    }

    /// <summary>Waits until a console line contains the text; false if the process ended or the patience ran out first.</summary>
    public bool WaitForLine(string text)
    {
        var until = DateTime.UtcNow + Patience;
        lock (_gate)
        {
            while (!_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                if (_process.HasExited || DateTime.UtcNow > until) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(200));
            }
        }
        return true;
    }

    /// <summary>Sends a signal to the host (not to the env in front of it: env replaces itself by dotnet).</summary>
    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The exit code; a host that does not end within the patience is killed and the test fails.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("The host did not end. Its output:\n" + Output);
        }
        _process.WaitForExit(); // lets the output readers finish
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_gate)
        {
            _lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The dotnet program that runs this test host: next to the shared runtime it uses.</summary>
    private static string DotnetPath()
    {
        string name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        string runtime = RuntimeEnvironment.GetRuntimeDirectory(); // …/shared/Microsoft.NETCore.App/<version>/
        string? root = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(runtime))));
        string beside = root == null ? name : Path.Combine(root, name);
        return File.Exists(beside) ? beside : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? name;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
