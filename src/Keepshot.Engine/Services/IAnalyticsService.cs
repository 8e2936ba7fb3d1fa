namespace Keepshot.Engine;

/// <summary>The analytics service: named custom events with integer or text parameters; results are ignored.</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);

    /// <summary>True when events would leave this computer, so the player must be asked first.</summary>
    bool NeedsConsent => false;

    /// <summary>The player's answer to sharing play statistics (stored by the game); a service that uploads heeds it.</summary>
    void SetConsent(bool share) { }
}
