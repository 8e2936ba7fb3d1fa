namespace Keepshot.Engine;

/// <summary>App services for tests and headless runs: records requests instead of acting on them.</summary>
public sealed class HeadlessAppServices : IAppServices
{
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public string AppIdentifier { get; set; } = "com.keepshot.game";
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Linux;
    public bool IsEditor => false;

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url)) return false;
        OpenedUrls.Add(url);
        return true;
    }
}
