using Keepshot.Engine;

namespace Keepshot;

/// <summary>Opens this app's store page (the rate-the-app control) and remembers that it was opened.</summary>
public sealed class ShowStoreWebsite : Component
{
    public string storeURL = "";

    /// <summary>Identifier on the Apple store; the desktop and Android builds do not read it.</summary>
    public string appStoreID = "";

    protected override void OnFirstFrame() => storeURL = StorePage();

    public void ShowWebsite()
    {
        if (storeURL == "") storeURL = StorePage();
        Log.Info("Rate App: " + storeURL);
        if (!Game.App.OpenUrl(storeURL)) Log.Warning($"The store page could not be opened: '{storeURL}'.");
        Prefs.SetInt(PrefKeys.AppAlreadyRated, 1);
    }

    /// <summary>The configured base followed by the app identifier as the value of "id".</summary>
    private string StorePage() => BuildSettings.StorePageBase + Uri.EscapeDataString(Game.App.AppIdentifier);
}
