using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The application around a fuzzed game: a quit is noted for the run to answer, and no browser is ever started.</summary>
public sealed class FuzzAppServices : IAppServices
{
    public bool QuitRequested { get; private set; }
    public int Quits { get; private set; }
    public int UrlsAsked { get; private set; }
    public string AppIdentifier => "com.keepshot.game";
    public RuntimePlatform Platform => RuntimePlatform.Linux;
    public bool IsEditor => false;

    public void Quit()
    {
        QuitRequested = true;
        Quits++;
    }

    public bool OpenUrl(string url)
    {
        UrlsAsked++;
        return UrlPolicy.IsWebAddress(url);
    }

    /// <summary>The run answered the quit (by loading a scene again).</summary>
    public void ClearQuit() => QuitRequested = false;
}
