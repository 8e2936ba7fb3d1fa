namespace Keepshot.Desktop;

/// <summary>One logged analytics event. Parameter values read back as string, long, double, bool or null; Time is UTC.</summary>
public sealed record AnalyticsRecord(string Name, IReadOnlyDictionary<string, object?> Parameters, DateTime Time);
