using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>An analytics service that keeps every event it is sent.</summary>
internal sealed class FakeAnalyticsService : IAnalyticsService
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((name, new Dictionary<string, object>(parameters)));
}
