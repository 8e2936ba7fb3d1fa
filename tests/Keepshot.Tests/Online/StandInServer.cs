/*
 * Runs an in-memory HTTP server for the online client tests. StartAsync builds the app, lets Map
 * attach one middleware and the routes, then starts listening and fills in Address. A request is
 * logged and may be dropped by the middleware; a route then checks the caller through Me
 * (registration aside), validates the JSON, and reads or changes the shared state. Stored scores,
 * events and registrations change under one lock, while players and matches sit in concurrent
 * dictionaries. Board reads compute their ranking afresh from the stored scores.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Keepshot.Tests.Online;

/// <summary>
/// A stand-in of the online server on loopback Kestrel (127.0.0.1, a free port), answering the client's contract:
/// accounts with bearer credentials, single-use matches, idempotent scores, one report per board and account,
/// boards with my rank, and event batches by batch id. It counts what it stored, so tests can see that nothing was
/// stored twice; <see cref="Down"/> drops every connection, as a server that is down would.
/// </summary>
internal sealed class StandInServer : IAsyncDisposable
{
    private sealed record Player(string Id, string Name);
    private sealed record Match(string Id, string PlayerId, int Board, DateTime Issued);
    /// <summary>
    /// Verified is true for a score sent against a match and false for a report; both kinds compete
    /// on the same board.
    /// </summary>
    public sealed record Stored(string PlayerId, int Board, long Score, bool Verified, DateTime At);

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Player> _byCredential = new();
    private readonly ConcurrentDictionary<string, Match> _matches = new();
    /// <summary>
    /// Keyed by match id. An entry marks the match as used and keeps the exact answer text for a
    /// repeated send.
    /// </summary>
    private readonly ConcurrentDictionary<string, (long Score, string Answer)> _scoreAnswers = new();
    /// <summary>
    /// Guards the plain lists and makes each look-up-then-add a single step, so two simultaneous
    /// sends of the same item cannot both be stored.
    /// </summary>
    private readonly object _gate = new();

    public List<Stored> Scores { get; } = new();
    public List<(string BatchId, string PlayerId, JsonObject Event)> Events { get; } = new();
    public List<string> Registrations { get; } = new();
    /// <summary>
    /// Holds method and path in arrival order, including requests whose connection is then dropped.
    /// </summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Every connection is dropped while true.</summary>
    public volatile bool Down;

    /// <summary>Requests are carried out but their answers never arrive (the connection drops) while true.</summary>
    public volatile bool LoseAnswers;

    /// <summary>Board reads answer 500 while true.</summary>
    public volatile bool BoardsFail;

    private StandInServer(WebApplication app) => _app = app;

    /// <summary>
    /// Null until StartAsync has finished, because the port is known only once the server listens.
    /// </summary>
    public Uri Address { get; private set; } = null!;

    public static async Task<StandInServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new StandInServer(app);
        // The handlers use this instance's fields, so the server object has to exist before the
        // routes are mapped.
        server.Map(app);
        await app.StartAsync();
        // Port 0 makes the system pick a free port, and Urls shows the real one only after the
        // start. The closing slash lets relative paths resolve below the root.
        server.Address = new Uri(app.Urls.First() + "/");
        return server;
    }

    public List<JsonObject> EventsOf(string playerId)
    {
        // ToList copies the matches while the lock is held; a lazy query would walk the list after
        // its release.
        lock (_gate) return Events.Where(e => e.PlayerId == playerId).Select(e => e.Event).ToList();
    }

    public string? NameOf(string playerId) => _byCredential.Values.FirstOrDefault(p => p.Id == playerId)?.Name;

    private void Map(WebApplication app)
    {
        app.Use(async (context, next) =>
        {
            Requests.Enqueue($"{context.Request.Method} {context.Request.Path}");
            if (Down)
            {
                context.Abort();
                return;
            }
            if (LoseAnswers)
            {
                // The handler writes its answer into memory, so no byte reaches the client before
                // the abort, yet everything it stored remains. A client that retries then meets
                // the duplicate rules below.
                context.Response.Body = new MemoryStream();
                await next(context);
                context.Abort();
                return;
            }
            await next(context);
        });
        app.MapPost("/v1/players", async (HttpContext c) =>
        {
            var body = await Body(c);
            string? name = ValidName(body?["name"]?.GetValue<string>());
            if (name == null) return Error(422, "bad_name", "The name is not allowed.");
            // 32 random bytes give 44 Base64 characters, the last a padding sign; trimmed and with
            // + and / replaced, 43 header-safe characters remain.
            var credential = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            var player = new Player(Guid.NewGuid().ToString(), name);
            _byCredential[credential] = player;
            lock (_gate) Registrations.Add(name);
            return Results.Json(new JsonObject { ["playerId"] = player.Id, ["credential"] = credential, ["name"] = name }, statusCode: 201);
        });
        app.MapGet("/v1/players/me", (HttpContext c) => Me(c) is { } p ? Results.Json(new JsonObject { ["playerId"] = p.Id, ["name"] = p.Name }) : Unauthorized());
        app.MapMethods("/v1/players/me", ["PATCH"], async (HttpContext c) =>
        {
            if (Me(c) is not { } p) return Unauthorized();
            string? name = ValidName((await Body(c))?["name"]?.GetValue<string>());
            if (name == null) return Error(422, "bad_name", "The name is not allowed.");
            // Players are immutable, so a renamed copy replaces the old one under the same
            // credential. Boards look names up when read, so earlier scores show the new name too.
            foreach (var (k, v) in _byCredential) if (v.Id == p.Id) _byCredential[k] = v with { Name = name };
            return Results.Json(new JsonObject { ["playerId"] = p.Id, ["name"] = name });
        });
        app.MapPost("/v1/matches", async (HttpContext c) =>
        {
            if (Me(c) is not { } p) return Unauthorized();
            // A missing body or board becomes -1, which the range check below refuses.
            int board = (await Body(c))?["board"]?.GetValue<int>() ?? -1;
            if (board is < 0 or > 5) return Error(422, "bad_board", "Boards are 0 to 5.");
            var match = new Match(Guid.NewGuid().ToString(), p.Id, board, DateTime.UtcNow);
            _matches[match.Id] = match;
            return Results.Json(new JsonObject { ["matchId"] = match.Id, ["startedAt"] = match.Issued.ToString("O") }, statusCode: 201);
        });
        app.MapPost("/v1/scores", async (HttpContext c) =>
        {
            if (Me(c) is not { } p) return Unauthorized();
            var body = await Body(c);
            string matchId = body?["matchId"]?.GetValue<string>() ?? "";
            long score = body?["score"]?.GetValue<long>() ?? -1;
            long seconds = body?["seconds"]?.GetValue<long>() ?? -1;
            // Another player's match gets the same 404 as an unknown one.
            if (!_matches.TryGetValue(matchId, out var match) || match.PlayerId != p.Id) return Error(404, "no_match", "No such match.");
            lock (_gate)
            {
                // This comes before the plausibility check, so a repeat is judged by its score
                // alone. After 120 is stored, 120 again returns the saved answer and adds no row,
                // while 130 gets 409.
                if (_scoreAnswers.TryGetValue(matchId, out var earlier))
                    return earlier.Score == score ? Results.Text(earlier.Answer, "application/json", statusCode: 201) : Error(409, "score_exists", "This match has a score.");
                // The claimed duration may exceed the time since the match was issued by one
                // second at most: 10.4 s after issue, 11 passes and 12 is refused.
                if (score < 0 || seconds < 0 || seconds > (DateTime.UtcNow - match.Issued).TotalSeconds + 1) return Error(422, "implausible", "The score is not plausible.");
                Scores.Add(new Stored(p.Id, match.Board, score, true, DateTime.UtcNow));
                string answer = new JsonObject { ["matchId"] = matchId, ["board"] = match.Board, ["score"] = score, ["verified"] = true }.ToJsonString();
                _scoreAnswers[matchId] = (score, answer);
                return Results.Text(answer, "application/json", statusCode: 201);
            }
        });
        app.MapPost("/v1/reports", async (HttpContext c) =>
        {
            if (Me(c) is not { } p) return Unauthorized();
            var body = await Body(c);
            int board = body?["board"]?.GetValue<int>() ?? -1;
            long score = body?["score"]?.GetValue<long>() ?? -1;
            if (board is < 0 or > 5 || score < 0) return Error(422, "bad_report", "Not a report.");
            lock (_gate)
            {
                // Only unverified rows count, so a match score on the board does not block a
                // report. Unlike a match score, a repeated report gets 409 even with the same
                // value.
                if (Scores.Any(s => s.PlayerId == p.Id && s.Board == board && !s.Verified)) return Error(409, "reported", "This board was reported.");
                Scores.Add(new Stored(p.Id, board, score, false, DateTime.UtcNow));
            }
            return Results.Json(new JsonObject { ["board"] = board, ["score"] = score, ["verified"] = false }, statusCode: 201);
        });
        app.MapGet("/v1/boards/{board:int}", (HttpContext c, int board, int? limit) =>
        {
            if (Me(c) is null) return Unauthorized();
            if (BoardsFail) return Error(500, "fault", "A fault of the stand-in.");
            var entries = new JsonArray();
            // Without a limit 10 entries are returned; 0 is raised to 1 and 500 is cut to 100.
            foreach (var e in Ranked(board).Take(Math.Clamp(limit ?? 10, 1, 100))) entries.Add(e);
            return Results.Json(new JsonObject { ["board"] = board, ["entries"] = entries });
        });
        app.MapGet("/v1/boards/{board:int}/me", (HttpContext c, int board) =>
        {
            if (Me(c) is not { } p) return Unauthorized();
            if (BoardsFail) return Error(500, "fault", "A fault of the stand-in.");
            var ranked = Ranked(board);
            // Null when the player has no row on this board; rank and score are then sent as JSON
            // null. Otherwise they are cloned, since a JSON node can have only one parent.
            var mine = ranked.FirstOrDefault(e => (string)e["playerId"]! == p.Id);
            var around = new JsonArray();
            return Results.Json(new JsonObject
            {
                ["board"] = board,
                ["rank"] = mine?["rank"]?.DeepClone(),
                ["score"] = mine?["score"]?.DeepClone(),
                ["around"] = around,
            });
        });
        app.MapPost("/v1/events", async (HttpContext c) =>
        {
            if (Me(c) is not { } p) return Unauthorized();
            var body = await Body(c);
            string batchId = body?["batchId"]?.GetValue<string>() ?? "";
            if (body?["events"] is not JsonArray events || events.Count > 500 || batchId.Length == 0) return Error(422, "bad_batch", "Not a batch.");
            lock (_gate)
            {
                // A known batch id skips the whole batch, yet the answer is the same: three events
                // sent twice report 3 accepted both times and are stored once. Each event is
                // cloned to detach it from the request's array.
                if (!Events.Any(e => e.BatchId == batchId))
                    foreach (var e in events) Events.Add((batchId, p.Id, (JsonObject)e!.DeepClone()));
            }
            return Results.Json(new JsonObject { ["accepted"] = events.Count }, statusCode: 202);
        });
    }

    private List<JsonObject> Ranked(int board)
    {
        lock (_gate)
        {
            // Keeps each player's best row, the earlier one on a tie, then orders players the same
            // way. If A has 50 and 80, and B reached 80 before A did, B ranks 1 and A ranks 2;
            // ranks are never shared.
            return Scores.Where(s => s.Board == board).GroupBy(s => s.PlayerId)
                .Select(g => g.OrderByDescending(s => s.Score).ThenBy(s => s.At).First())
                .OrderByDescending(s => s.Score).ThenBy(s => s.At)
                .Select((s, i) => new JsonObject
                {
                    ["rank"] = i + 1, ["playerId"] = s.PlayerId, ["name"] = NameOf(s.PlayerId), ["score"] = s.Score,
                    ["verified"] = s.Verified, ["at"] = s.At.ToString("O"),
                }).ToList();
        }
    }

    private Player? Me(HttpContext c)
    {
        string header = c.Request.Headers.Authorization.ToString();
        // The scheme is matched case-sensitively, and the 7 skipped characters are "Bearer " with
        // its space. A missing header or unknown credential yields null, which the routes turn
        // into 401.
        return header.StartsWith("Bearer ", StringComparison.Ordinal) && _byCredential.TryGetValue(header[7..], out var p) ? p : null;
    }

    private static string? ValidName(string? name)
    {
        // Trimming comes first, so outer spaces neither count towards the 20 characters nor get
        // stored: "  Ann " becomes "Ann", while "A!b" is refused.
        name = name?.Trim();
        if (string.IsNullOrEmpty(name) || name.Length > 20) return null;
        return name.All(ch => char.IsLetterOrDigit(ch) || ch is ' ' or '-' or '_' or '.') ? name : null;
    }

    private static async Task<JsonNode?> Body(HttpContext c)
    {
        // Empty or malformed JSON becomes null, so the routes' own field checks answer it with a
        // 4xx status instead of an exception.
        try { return await JsonNode.ParseAsync(c.Request.Body); }
        catch (JsonException) { return null; }
    }

    private static IResult Unauthorized() => Error(401, "unauthorized", "A valid credential is needed.");

    private static IResult Error(int status, string code, string detail) =>
        Results.Json(new JsonObject { ["error"] = code, ["detail"] = detail }, statusCode: status);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
