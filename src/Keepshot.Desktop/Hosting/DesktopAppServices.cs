using System.Diagnostics;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The application around the game on the desktop: quitting and opening web addresses in the browser.</summary>
public sealed class DesktopAppServices : IAppServices
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts a process (the real one by default); tests pass a recorder.</param>
    public DesktopAppServices(ILog log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    public bool QuitRequested { get; private set; }
    public string AppIdentifier => "com.keepshot.game";
    public RuntimePlatform Platform { get; } = CurrentPlatform();
    public bool IsEditor => false;

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            _log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            if (_start(BrowserCommand(Platform, url))) return true;
            _log.Warning($"The browser did not start for {url}.");
        }
        catch (Exception e)
        {
            _log.Warning($"The browser could not be started for {url}: {e.Message}");
        }
        return false;
    }

    /// <summary>
    /// The command that opens an address in the user's browser. No shell is involved and the address is
    /// one argument, so nothing in it can be read as another command or option.
    /// </summary>
    public static ProcessStartInfo BrowserCommand(RuntimePlatform platform, string url)
    {
        var info = new ProcessStartInfo(platform switch
        {
            RuntimePlatform.Windows => "explorer",
            RuntimePlatform.MacOS => "open",
            _ => "xdg-open",
        })
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    public static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : OperatingSystem.IsLinux() ? RuntimePlatform.Linux
        : RuntimePlatform.Unknown;

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
