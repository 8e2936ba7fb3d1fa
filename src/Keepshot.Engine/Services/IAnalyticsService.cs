namespace Keepshot.Engine;

/// <summary>The analytics service: named custom events with integer or text parameters; results are ignored.</summary>
public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
