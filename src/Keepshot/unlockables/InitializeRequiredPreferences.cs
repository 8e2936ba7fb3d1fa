using Keepshot.Engine;

namespace Keepshot;

/// <summary>Creates the two look selections together with the standard looks every player owns.</summary>
public sealed class InitializeRequiredPreferences : Component
{
    protected override void OnFirstFrame()
    {
        if (!Prefs.HasKey(PrefKeys.SelectedBall))
        {
            // Together: a selection saved without its look would never be created again.
            Prefs.Together(() =>
            {
                Prefs.SetInt(PrefKeys.SelectedBall, 0);
                Prefs.SetInt(PrefKeys.StandardBall, 1);
            });
        }
        if (!Prefs.HasKey(PrefKeys.SelectedCannon))
        {
            Prefs.Together(() =>
            {
                Prefs.SetInt(PrefKeys.SelectedCannon, 0);
                Prefs.SetInt(PrefKeys.StandardCannon, 1);
            });
        }
    }
}
