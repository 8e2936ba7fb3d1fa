using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The connection of this computer to the online server, shared by the game service and the analytics:
/// the account's credential, calls made off the game thread whose answers come back between frames on the
/// game thread, and the outbox that it empties to the server with growing pauses while the server cannot be
/// reached. Nothing of the answers touches the game before <see cref="Update"/> hands them over.
/// </summary>
public sealed class OnlineSession : ILocalService, IDisposable
{
    /// <summary>Most events in one batch: well under the server's 500, so a batch of the largest events kept stays under its 64 KB body limit.</summary>
    public const int MaxBatchEvents = 150;

    private readonly OnlineApi _api;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private readonly ConcurrentQueue<(Action<ApiResponse> OnResult, ApiResponse Response)> _answers = new();
    private int _inFlight;
    private bool _sending;
    private int _failures;
    private DateTime _nextTry = DateTime.MinValue;
    private bool _swept;

    public OnlineSession(OnlineApi api, Outbox outbox, CredentialFile credentials, ILog log, Func<DateTime>? now = null)
    {
        _api = api;
        Outbox = outbox;
        Credentials = credentials;
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
        Credential = credentials.Read();
    }

    public Outbox Outbox { get; }
    public CredentialFile Credentials { get; }
    public Uri Server => _api.Server;

    /// <summary>The account's credential, or null before the first registration.</summary>
    public string? Credential { get; private set; }

    /// <summary>First pause after a failed send; it doubles with each failure in a row up to <see cref="RetryMax"/>.</summary>
    public TimeSpan RetryBase { get; set; } = TimeSpan.FromSeconds(2);
    public TimeSpan RetryMax { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Calls whose answers have not been handed over yet (tests wait for none).</summary>
    public int Pending => Volatile.Read(ref _inFlight) + _answers.Count;

    /// <summary>Whether the outbox is being sent right now or waits for its next try.</summary>
    public bool Waiting => _failures > 0;

    public void SetCredential(string credential)
    {
        Credential = credential;
        Credentials.Write(credential);
    }

    public void ForgetCredential()
    {
        Credential = null;
        Credentials.SetAside(_now());
    }

    /// <summary>Sends one call off the game thread; onResult runs on the game thread in a later <see cref="Update"/>.</summary>
    public void Call(HttpMethod method, string path, byte[]? body, bool signed, Action<ApiResponse> onResult, string contentType = "application/json")
    {
        string? credential = signed ? Credential : null;
        if (signed && credential == null)
        {
            _answers.Enqueue((onResult, new ApiResponse(0, null, "there is no online account on this computer yet")));
            return;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            ApiResponse response;
            try
            {
                response = await _api.SendAsync(method, path, body, credential, contentType).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                response = new ApiResponse(0, null, e.Message);
            }
            // Queued before the count drops, so a waiter never sees neither.
            _answers.Enqueue((onResult, response));
            Interlocked.Decrement(ref _inFlight);
        });
    }

    /// <summary>Runs a call on the game thread at the next <see cref="Update"/>, after the answers that came before it.</summary>
    public void Later(Action call) => _answers.Enqueue((_ => call(), NoAnswer));

    private static readonly ApiResponse NoAnswer = new(0, null, "");

    /// <summary>A call that got through: the server is up, so the outbox is tried again at once.</summary>
    public void ServerAnswered()
    {
        if (_failures == 0) return;
        _failures = 0;
        _nextTry = DateTime.MinValue;
    }

    public void Update(float realSeconds)
    {
        while (_answers.TryDequeue(out var answer))
            CallbackGuard.Run(_log, answer, static a => a.OnResult(a.Response), "as an online service callback");
        SendNext();
    }

    /// <summary>One outbox row at a time, oldest first: scores and reports, then sealed event batches.</summary>
    private void SendNext()
    {
        if (_sending || Credential == null || _now() < _nextTry) return;
        if (!_swept)
        {
            _swept = true;
            Outbox.Oldest(int.MaxValue); // drops damaged rows of every kind once
        }
        Outbox.SealEvents(MaxBatchEvents, BatchBody);
        var item = Outbox.Oldest(1, OutboxKind.Score, OutboxKind.Report, OutboxKind.EventBatch, OutboxKind.Replay).FirstOrDefault();
        if (item == null) return;
        if (item.Kind == OutboxKind.Replay)
        {
            // Sent after its score (rows go oldest first), as the file's own bytes.
            if (!ReplayRow.TryRead(item.Body, out string matchId, out byte[] file))
            {
                _log.Warning($"Dropped outbox row {item.Id}: it is damaged (not a replay this build can send).");
                Outbox.Delete(item.Id);
                return;
            }
            _sending = true;
            Call(HttpMethod.Put, $"v1/matches/{matchId}/replay", file, signed: true, response => Sent(item, response), "application/octet-stream");
            return;
        }
        string path = item.Kind switch
        {
            OutboxKind.Score => "v1/scores",
            OutboxKind.Report => "v1/reports",
            _ => "v1/events",
        };
        _sending = true;
        Call(HttpMethod.Post, path, Encoding.UTF8.GetBytes(item.Body), signed: true, response => Sent(item, response));
    }

    private void Sent(OutboxItem item, ApiResponse response)
    {
        _sending = false;
        if (response.Succeeded)
        {
            Outbox.Delete(item.Id);
            if (_failures > 0) _log.Info($"The online server {Server} answers again; sending what was kept.");
            _failures = 0;
            _nextTry = DateTime.MinValue;
            _log.Info($"Sent {Describe(item)} to the online server.");
        }
        else if (response.Refused)
        {
            // It would be refused again: keeping it would hold up everything behind it for ever.
            Outbox.Delete(item.Id);
            _log.Warning($"The online server refused {Describe(item)}: {response.Describe()}. It is given up.");
        }
        else
        {
            Outbox.CountAttempt(item.Id);
            _failures++;
            var pause = TimeSpan.FromTicks(Math.Min(RetryMax.Ticks, RetryBase.Ticks * (1L << Math.Min(_failures - 1, 20))));
            _nextTry = _now() + pause;
            string message = $"Could not send {Describe(item)}: {response.Describe()}. It is kept; next try in {pause.TotalSeconds:0.#} s.";
            if (_failures == 1) _log.Warning(message);
            else _log.Info(message);
        }
    }

    private static string Describe(OutboxItem item) => item.Kind switch
    {
        OutboxKind.Score => "a score",
        OutboxKind.Report => "a stored best",
        OutboxKind.Replay => "a match's replay",
        _ => "a batch of statistics",
    };

    /// <summary>{"batchId", "events": [...]} with the events as they were kept.</summary>
    private static string BatchBody(IReadOnlyList<OutboxItem> events, string batchId)
    {
        var bytes = OnlineJson.Object(w =>
        {
            w.WriteString("batchId", batchId);
            w.WriteStartArray("events");
            foreach (var e in events)
            {
                using var document = JsonDocument.Parse(e.Body);
                document.RootElement.WriteTo(w);
            }
            w.WriteEndArray();
        });
        return Encoding.UTF8.GetString(bytes);
    }

    public void Dispose() => _api.Dispose();
}
