namespace Keepshot.Desktop;

/// <summary>What an outbox row carries to the server.</summary>
public enum OutboxKind { Score, Report, Event, EventBatch }

/// <summary>One row of the outbox: the body is the JSON sent as it stands; the key makes a retry the same request.</summary>
public sealed record OutboxItem(long Id, OutboxKind Kind, string Key, string Body, int Attempts);
