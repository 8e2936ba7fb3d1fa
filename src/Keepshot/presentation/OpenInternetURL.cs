using Keepshot.Engine;

namespace Keepshot;

/// <summary>Opens a web address given by a control's action list in the browser.</summary>
public sealed class OpenInternetURL : Component
{
    /// <summary>Only http and https addresses are opened; anything else is refused with a warning.</summary>
    public void ShowWebsite(string url)
    {
        if (!Game.App.OpenUrl(url)) Log.Warning($"Not a web address, not opened: '{url}'.");
    }
}
