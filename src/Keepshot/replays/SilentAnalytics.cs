using Keepshot.Engine;

namespace Keepshot;

/// <summary>Analytics of a re-run: every event is dropped (the recorded run sent its own).</summary>
public sealed class SilentAnalytics : IAnalyticsService
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) { }
}
