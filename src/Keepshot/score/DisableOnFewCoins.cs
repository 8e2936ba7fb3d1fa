using Keepshot.Engine;

namespace Keepshot;

/// <summary>Makes its button usable only with at least <see cref="coinLimit"/> coins; a colour pulse on it follows.</summary>
public sealed class DisableOnFewCoins : Component
{
    public int coinLimit = 100;

    protected override void OnFirstFrame() => CheckCoinsAvailable();

    public void CheckCoinsAvailable()
    {
        bool usable = Prefs.GetInt(PrefKeys.Coins, 0) >= coinLimit;
        var button = GetComponent<InterfaceButton>();
        if (button != null) button.Interactable = usable;
        var pulse = GetComponent<ImageColorPingPong>();
        if (pulse != null) pulse.doPingPong = usable;
    }
}
