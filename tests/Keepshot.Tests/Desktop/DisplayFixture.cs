using System.Diagnostics;
using SDL;

namespace Keepshot.Tests.Desktop;

/// <summary>
/// Makes sure window tests have an X display: the one in DISPLAY, or an Xvfb server started here for the
/// test run (and stopped after it). Without Xvfb, window tests are skipped on a developer's machine and
/// fail in CI (CI=true), where a missing display means a broken setup.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;
    private readonly string? _problem;

    public DisplayFixture()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        string? xvfb = DisplayAvailability.FindXvfb();
        if (xvfb == null)
        {
            _problem = "Window tests need a display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
            return;
        }
        _xvfb = StartXvfb(xvfb, out string display, out _problem);
        if (_xvfb != null) SetDisplay(display);
    }

    /// <summary>Fails the test with the reason when no display could be had.</summary>
    public void Require()
    {
        if (_problem != null) throw new InvalidOperationException(_problem);
    }

    /// <summary>
    /// Starts Xvfb on a display number it picks as free itself (-displayfd): it writes that number to its
    /// output once it accepts connections, so reading the line is waiting for it to be ready.
    /// </summary>
    private static Process? StartXvfb(string path, out string display, out string? problem)
    {
        display = "";
        problem = null;
        var info = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x900x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(info)!; }
        catch (Exception e)
        {
            problem = $"Window tests need a display, but Xvfb could not be started: {e.Message}";
            return null;
        }
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            problem = "Window tests need a display, but Xvfb did not report one.";
            Stop(process);
            return null;
        }
        display = $":{number}";
        return process;
    }

    /// <summary>Sets DISPLAY for this process: in .NET's copy and in the C environment that SDL and Xlib read.</summary>
    private static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        SDL3.SDL_setenv_unsafe("DISPLAY", value, 1);
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { /* already gone */ }
        process.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb != null) Stop(_xvfb);
    }
}
