namespace Keepshot.Desktop;

/// <summary>What an outbox row carries to the server (a replay: the file of a scored match, in base 64, sent after its score).</summary>
public enum OutboxKind { Score, Report, Event, EventBatch, Replay }

/// <summary>One row of the outbox: the body is the JSON sent as it stands; the key makes a retry the same request.</summary>
public sealed record OutboxItem(long Id, OutboxKind Kind, string Key, string Body, int Attempts);
