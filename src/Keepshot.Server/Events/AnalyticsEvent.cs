namespace Keepshot.Server.Events;

/// <summary>One checked event, its parameters already written as a JSON object.</summary>
public sealed record AnalyticsEvent(string Name, DateTime ClientTime, string ParamsJson);
