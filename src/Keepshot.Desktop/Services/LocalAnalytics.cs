using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>Analytics that never leave the machine: each event is appended to the local analytics table.</summary>
public sealed class LocalAnalytics(LocalAnalyticsLog? log, ILog devLog, Func<DateTime>? now = null) : IAnalyticsService
{
    private readonly Func<DateTime> _now = now ?? (() => DateTime.UtcNow);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (log == null) return;
        if (!log.Append(name, parameters, _now())) devLog.Warning($"Analytics event '{name}' was not recorded.");
    }
}
