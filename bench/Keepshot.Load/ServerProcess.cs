using System.Diagnostics;

namespace Keepshot.Load;

/// <summary>The server as a child process on a fixed loopback port, so that it can be killed (SIGKILL) and started again.</summary>
public sealed class ServerProcess(string connectionString, int port, string logPath) : IDisposable
{
    private Process? _process;

    public string Url { get; } = $"http://127.0.0.1:{port}";

    public async Task StartAsync()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Keepshot.Server.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        start.Environment["KEEPSHOT_DB"] = connectionString;
        start.Environment["KEEPSHOT_URLS"] = Url;
        // The load comes from one address and many credentials: the limits are not what is measured here.
        start.Environment["RateLimits__AddressPermits"] = "100000000";
        start.Environment["RateLimits__CredentialPermits"] = "100000000";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Information";
        _process = Process.Start(start)!;
        var log = new StreamWriter(logPath, append: true) { AutoFlush = true };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();

        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException($"The server ended with {_process.ExitCode}; see {logPath}.");
            try
            {
                if ((await probe.GetAsync(Url + "/readyz")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException($"The server did not become ready; see {logPath}.");
    }

    /// <summary>SIGKILL: no shutdown of any kind, as a crash or an out-of-memory kill would do.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false }) _process.Kill(entireProcessTree: true);
        _process?.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process?.Dispose();
    }
}
