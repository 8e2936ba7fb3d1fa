/*
 * Looks up programs on the PATH and runs them with a time limit, and answers two questions about
 * the surroundings: whether this is a CI run and whether the user is root. The cluster and the
 * browser helper build on it, and callers must check the returned exit code themselves, since a
 * failing program does not throw.
 */
using System.Diagnostics;

namespace Keepshot.Server.Tests;

/// <summary>Finding and running the outside programs the tests need (PostgreSQL, Chromium).</summary>
public static class ExternalProgram
{
    /// <summary>
    /// ClusterFixture then builds the cluster even if PostgreSQL was not found, so the run fails
    /// loudly.
    /// </summary>
    public static bool InCi =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public static string? OnPath(string name, params string[] extraDirs)
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator).Concat(extraDirs);
        foreach (string dir in dirs)
        {
            // An empty entry would make the candidate a bare file name, looked up in the current
            // directory.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a program to its end (killed after the timeout); returns the exit code, standard output and error.</summary>
    public static (int Code, string Output, string Error) Run(string file, IEnumerable<string> args, TimeSpan timeout, string? asUser = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asUser != null)
        {
            start.FileName = "runuser";
            start.ArgumentList.Add("-u");
            start.ArgumentList.Add(asUser);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(file);
        }
        else
        {
            start.FileName = file;
        }
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; a full pipe would otherwise block it until
        // the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Children hold the pipes open too, so the whole tree must go before the reads can
            // end.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, output.Result, error.Result + $"\n(killed after {timeout.TotalSeconds} s)");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
