/*
 * Drives one load-test player against the server: it registers, starts matches and queues their
 * scores and event batches until the first deadline, then only drains the queue until the second.
 * Every request goes through SendAsync, which returns null both for a refusal and for a failure;
 * _failuresInRow, which it updates on each outcome, tells callers which one it was. Calls are
 * awaited one after another, so the outbox, the credential and the tally need no lock as long as
 * one RunAsync runs per instance.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Keepshot.Load;

/// <summary>
/// One player as the game's client behaves: registers, then plays matches back to back (start a match, post its
/// score) and sends event batches. Scores and batches go through an outbox: kept until the server answers 2xx,
/// retried with backoff on 5xx and lost connections, in order. A 4xx is a refusal: counted, and dropped.
/// </summary>
public sealed class SimulatedPlayer(HttpClient http, int index, bool withEvents)
{
    /// <summary>
    /// Seeded by the player's index, and shared by boards, scores and backoff jitter, so each
    /// failed request also shifts the boards and scores drawn after it.
    /// </summary>
    private readonly Random _random = new(index);
    private readonly Queue<OutboxItem> _outbox = new();
    private string? _credential;
    /// <summary>
    /// Zero after a 2xx or a refusal, at least one after a failure. FlushAsync relies on this to
    /// choose between dropping an item and keeping it.
    /// </summary>
    private int _failuresInRow;

    public Tally Tally { get; } = new();
    public int Pending => _outbox.Count;

    public async Task RunAsync(DateTime stopMakingAt, DateTime giveUpAt)
    {
        int played = 0;
        while (DateTime.UtcNow < stopMakingAt)
        {
            if (_credential == null)
            {
                await RegisterAsync();
                continue;
            }
            // Stops making matches while deliveries lag. One pass adds at most two items, so a
            // queue of 4 can grow to 6 but no further.
            if (_outbox.Count < 5)
            {
                int board = _random.Next(6);
                // A match start is not queued: if it fails, nothing is retried, and a later pass
                // draws a new board and asks again.
                var match = await SendAsync("/v1/matches", $"{{\"board\":{board}}}", measured: true);
                if (match is { } started)
                {
                    Tally.Matches++;
                    Guid id = started.GetProperty("matchId").GetGuid();
                    long score = _random.Next(1, 101);
                    _outbox.Enqueue(new OutboxItem("/v1/scores", $"{{\"matchId\":\"{id}\",\"score\":{score},\"seconds\":1}}", id, score, null, 0));
                    // With events on, every third started match adds a batch behind its score: the
                    // third, the sixth and so on.
                    if (withEvents && ++played % 3 == 0) _outbox.Enqueue(EventBatch(board, score));
                }
            }
            await FlushAsync();
        }
        while (_outbox.Count > 0 && DateTime.UtcNow < giveUpAt) await FlushAsync();
    }

    private OutboxItem EventBatch(int board, long points)
    {
        // The id is made once and serialized into the stored body, so a retry sends the same batch
        // under the same id.
        var batchId = Guid.NewGuid();
        var events = new List<object>();
        // Ten rounds of two events make 20, the count that is later tallied for an acknowledged
        // batch.
        for (int i = 0; i < 10; i++)
        {
            events.Add(new { name = "startGame", time = DateTime.UtcNow.ToString("O"), @params = new { playercount = board + 1, botcount = 0 } });
            events.Add(new { name = "gameOver", time = DateTime.UtcNow.ToString("O"), @params = new { playercount = board, points } });
        }
        return new OutboxItem("/v1/events", JsonSerializer.Serialize(new { batchId, events }), null, 0, batchId, events.Count);
    }

    /// <summary>
    /// On null the credential stays unset, which makes RunAsync register again before it does
    /// anything else.
    /// </summary>
    private async Task RegisterAsync()
    {
        var answer = await SendAsync("/v1/players", $"{{\"name\":\"Load {index}\"}}", measured: true);
        if (answer is { } body)
        {
            _credential = body.GetProperty("credential").GetString();
            Tally.Registrations++;
        }
    }

    private async Task FlushAsync()
    {
        while (_outbox.TryPeek(out var item))
        {
            var answer = await SendAsync(item.Path, item.Body, measured: true);
            // A failure leaves the item at the head and ends this flush; SendAsync has already
            // waited out the backoff. A refusal has reset the counter to zero, so it falls
            // through, is dequeued and is not counted as acknowledged.
            if (answer is null && _failuresInRow > 0) return;
            _outbox.Dequeue();
            if (answer is null) continue;
            if (item.MatchId is { } match)
            {
                Tally.ScoresAcknowledged++;
                Tally.AcknowledgedScores.Add((match, item.Score));
            }
            else if (item.BatchId is { } batch)
            {
                Tally.BatchesAcknowledged++;
                Tally.AcknowledgedBatches.Add((batch, item.EventCount));
            }
        }
    }

    /// <summary>The answer's body on 2xx; null on a refusal (4xx, counted) or a failure (after a backoff wait).</summary>
    private async Task<JsonElement?> SendAsync(string path, string body, bool measured)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (_credential != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _credential);
        var clock = Stopwatch.StartNew();
        try
        {
            using var response = await http.SendAsync(request);
            string text = await response.Content.ReadAsStringAsync();
            Tally.Requests++;
            // The time includes reading the body. Refusals and 5xx answers are measured too, but a
            // lost connection or a timeout adds no latency.
            if (measured) Tally.Latencies.Add(clock.Elapsed.TotalMilliseconds);
            int status = (int)response.StatusCode;
            if (status is >= 200 and < 300)
            {
                _failuresInRow = 0;
                using var document = JsonDocument.Parse(text);
                // The clone outlives the document, which is disposed on return; without it the
                // caller would read from a disposed document.
                return document.RootElement.Clone();
            }
            // 429 is left out so that it backs off and is retried like a 5xx instead of being
            // dropped.
            if (status is >= 400 and < 500 && status != 429)
            {
                _failuresInRow = 0;
                Tally.Refusals++;
                if (Tally.Refusals <= 3) Console.Error.WriteLine($"refused {status} on {path}: {text}");
                return null;
            }
        }
        catch (HttpRequestException) { Tally.Requests++; }
        catch (TaskCanceledException) { Tally.Requests++; }
        Tally.Failures++;
        _failuresInRow++;
        // Backoff with jitter: 50 ms doubling to 2 s.
        int wait = Math.Min(2000, 50 << Math.Min(6, _failuresInRow - 1));
        // Waits between half and all of that time, 25 to 50 ms after a first failure, so that
        // players do not retry in step.
        await Task.Delay(wait / 2 + _random.Next(wait / 2 + 1));
        return null;
    }
}
