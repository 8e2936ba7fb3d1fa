/*
 * Starts a PostgreSQL cluster and a server process of its own, then runs the phases one after
 * another against the same database. Run plays a set of simulated players to the end, Sum folds
 * their tallies into one, and Scalar asks the database directly what was really stored. The fault
 * phase compares those answers with what the players saw acknowledged. The exit code is 2 for an
 * unknown option, and 0 only when that comparison holds and the load phase had no refusals; the
 * throughput ratio does not affect it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Keepshot.Load;
using Keepshot.Server.Tests;
using Npgsql;

// Load and fault benchmark of the online server, on loopback only, bounded in time:
//   1. load:   N players register, play matches (start, score) and send event batches for --seconds;
//   2. scores: N players only play matches, against a bare Npgsql loop of the same database work;
//   3. faults: N players with outboxes while the server is killed (SIGKILL) and restarted, and PostgreSQL is
//              stopped for 10 s; then every acknowledged score and batch must be stored exactly once.
// The last line is one JSON object.

int players = 500, loadSeconds = 60, scoreSeconds = 15, faultSeconds = 45, bareWorkers = 100;
bool faults = true;
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop does not take it for an option.
    int Next() => int.Parse(args[++i], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--players": players = Next(); break;
        case "--seconds": loadSeconds = Next(); break;
        case "--score-seconds": scoreSeconds = Next(); break;
        // The fault script stops PostgreSQL at 18 s and starts it 10 s later. At least 35 s leaves
        // some seconds of play after the last restart.
        case "--fault-seconds": faultSeconds = Math.Max(35, Next()); break;
        case "--bare-workers": bareWorkers = Next(); break;
        case "--no-faults": faults = false; break;
        default:
            Console.Error.WriteLine("usage: Keepshot.Load [--players N] [--seconds N] [--score-seconds N] [--fault-seconds N] [--bare-workers N] [--no-faults]");
            return 2;
    }
}

using var cluster = new PostgresCluster(durable: true);
string database = cluster.CreateDatabase();
string connectionString = cluster.ConnectionString(database);
string logPath = Path.Combine(Path.GetTempPath(), $"keepshot-load-server-{Environment.ProcessId}.log");
int port;
// Port 0 lets the system pick a free port. The listener is closed at the end of the block so that
// the server can bind it. The port is chosen once because the client's base address is fixed and
// must still hold after the server is restarted.
using (var listener = new TcpListener(IPAddress.Loopback, 0))
{
    listener.Start();
    port = ((IPEndPoint)listener.LocalEndpoint).Port;
}
using var server = new ServerProcess(connectionString, port, logPath);
await server.StartAsync();
Console.WriteLine($"server {server.Url}, PostgreSQL on port {cluster.Port} (durable commits), {Environment.ProcessorCount} cores, log {logPath}");

// One client serves all players in all phases, so connections are reused from one phase to the
// next. A request without an answer within 10 s fails instead of hanging through an outage.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
{
    BaseAddress = new Uri(server.Url),
    Timeout = TimeSpan.FromSeconds(10),
};

// Players get two times: the end of the phase, and a second one 90 s after it. faultsAt, when
// given, runs alongside the players and receives the start time, so it can place its faults on the
// same clock.
async Task<(List<SimulatedPlayer> Players, double Seconds)> Run(int count, int seconds, bool withEvents, Func<DateTime, Task>? faultsAt = null)
{
    var simulated = Enumerable.Range(0, count).Select(i => new SimulatedPlayer(http, i, withEvents)).ToList();
    var began = DateTime.UtcNow;
    var stopMaking = began.AddSeconds(seconds);
    var clock = Stopwatch.StartNew();
    // ToList starts the tasks now. Left lazy, the Select would start them only in WhenAll, after
    // the fault script had already finished.
    var runs = simulated.Select(p => Task.Run(() => p.RunAsync(stopMaking, stopMaking.AddSeconds(90)))).ToList();
    if (faultsAt != null) await faultsAt(began);
    await Task.WhenAll(runs);
    // Time past the phase's end is left out of the rates: a 60 s phase whose players finish after
    // 63 s counts as 60, one that ends after 50 s as 50.
    return (simulated, Math.Min(clock.Elapsed.TotalSeconds, seconds));
}

// Latencies are not merged here; Summarise takes them from the players' tallies directly.
Tally Sum(IEnumerable<SimulatedPlayer> all)
{
    var sum = new Tally();
    foreach (var t in all.Select(p => p.Tally))
    {
        sum.Requests += t.Requests; sum.Failures += t.Failures; sum.Refusals += t.Refusals; sum.Registrations += t.Registrations;
        sum.Matches += t.Matches; sum.ScoresAcknowledged += t.ScoresAcknowledged; sum.BatchesAcknowledged += t.BatchesAcknowledged;
        sum.AcknowledgedScores.AddRange(t.AcknowledgedScores); sum.AcknowledgedBatches.AddRange(t.AcknowledgedBatches);
    }
    return sum;
}

// 1. Load.
var (loadPlayers, loadTime) = await Run(players, loadSeconds, withEvents: true);
var load = Sum(loadPlayers);
var latency = Latencies.Summarise(loadPlayers.Select(p => p.Tally.Latencies));
double requestsPerSecond = load.Requests / loadTime;
Console.WriteLine($"load: {players} players, {loadTime:F0} s: {load.Requests:N0} requests ({requestsPerSecond:F0}/s), " +
                  $"{load.ScoresAcknowledged:N0} scores ({load.ScoresAcknowledged / loadTime:F0}/s), {load.BatchesAcknowledged:N0} event batches, " +
                  $"{load.Failures} failures, {load.Refusals} refusals; latency p50 {latency.P50:F1} ms, p99 {latency.P99:F1} ms, max {latency.Max:F0} ms");

// 2. Score throughput against the bare loop.
var (scorePlayers, scoreTime) = await Run(players, scoreSeconds, withEvents: false);
var scores = Sum(scorePlayers);
double serverScores = scores.ScoresAcknowledged / scoreTime;
// Runs after the server's phase has ended, so the two do not compete for the database, and lasts
// the same number of seconds.
long bare = await BareInsertLoop.RunAsync(connectionString, bareWorkers, TimeSpan.FromSeconds(scoreSeconds));
double bareScores = bare / (double)scoreSeconds;
Console.WriteLine($"scores: server {serverScores:F0}/s ({players} players over HTTP, each a match start and a score), " +
                  $"bare Npgsql loop {bareScores:F0}/s ({bareWorkers} workers): ratio {serverScores / bareScores:F2} (goal 0.5)");

// 3. Faults.
bool exactlyOnce = true;
long faultScores = 0, faultBatches = 0, pending = 0, faultFailures = 0;
if (faults)
{
    // Read from PostgreSQL's clock, since it is compared with timestamps stored there. It
    // separates this phase's rows from those of the earlier phases, which share the tables.
    var faultStart = (DateTime)(await Scalar("SELECT clock_timestamp()"))!;
    var (faultPlayers, _) = await Run(players, faultSeconds, withEvents: true, async began =>
    {
        // Waits until 8 s after the start rather than for 8 s. The same form below absorbs the
        // restart: with the server up at 9.5 s, the next wait is 8.5 s.
        await Task.Delay(began.AddSeconds(8) - DateTime.UtcNow);
        server.Kill();
        Console.WriteLine($"faults: server killed (SIGKILL) at {(DateTime.UtcNow - began).TotalSeconds:F1} s");
        await server.StartAsync();
        Console.WriteLine($"faults: server up again at {(DateTime.UtcNow - began).TotalSeconds:F1} s");
        await Task.Delay(began.AddSeconds(18) - DateTime.UtcNow);
        cluster.Stop();
        Console.WriteLine($"faults: PostgreSQL stopped at {(DateTime.UtcNow - began).TotalSeconds:F1} s");
        await Task.Delay(TimeSpan.FromSeconds(10));
        cluster.Start();
        Console.WriteLine($"faults: PostgreSQL up again at {(DateTime.UtcNow - began).TotalSeconds:F1} s");
    });
    var fault = Sum(faultPlayers);
    pending = faultPlayers.Sum(p => p.Pending);
    faultScores = fault.ScoresAcknowledged;
    faultBatches = fault.BatchesAcknowledged;
    faultFailures = fault.Failures;

    // Both arrays come from the same list in the same order, because unnest pairs them by position
    // into (id, score) rows.
    var ids = fault.AcknowledgedScores.Select(s => s.MatchId).ToArray();
    var values = fault.AcknowledgedScores.Select(s => s.Score).ToArray();
    // A score that is missing or stored with another value lowers this count; one stored twice
    // raises it.
    long matching = (long)(await Scalar(
        "SELECT count(*) FROM scores s JOIN unnest($1::uuid[], $2::bigint[]) AS a (id, score) ON s.match_id = a.id AND s.score = a.score", ids, values))!;
    // Counts this phase's rows whether acknowledged or not. If 1,000 scores were acknowledged and
    // one retry was stored under another match, matching is still 1,000 but this is 1,001.
    long storedSince = (long)(await Scalar("SELECT count(*) FROM scores WHERE at >= $1", faultStart))!;
    var batchIds = fault.AcknowledgedBatches.Select(b => b.BatchId).ToArray();
    // The same pair of checks for batches, in events: those under acknowledged batch ids, then
    // those received since the phase began. Both must equal the sum of the batches' sizes.
    long eventsOfBatches = (long)(await Scalar("SELECT count(*) FROM events WHERE batch_id = ANY($1)", batchIds))!;
    long eventsSince = (long)(await Scalar("SELECT count(*) FROM events WHERE received_at >= $1", faultStart))!;
    long expectedEvents = fault.AcknowledgedBatches.Sum(b => (long)b.Count);
    // Items still in an outbox or refused also fail the check, as their requests never got an
    // acknowledgement to compare.
    exactlyOnce = matching == faultScores && storedSince == faultScores && eventsOfBatches == expectedEvents
                  && eventsSince == expectedEvents && pending == 0 && fault.Refusals == 0;
    Console.WriteLine($"faults: {faultScores:N0} scores acknowledged, {matching:N0} stored with their score, {storedSince:N0} score rows in all; " +
                      $"{faultBatches:N0} batches ({expectedEvents:N0} events) acknowledged, {eventsOfBatches:N0} events stored; " +
                      $"{pending} left in outboxes, {fault.Failures:N0} failed attempts retried, {fault.Refusals} refusals: " +
                      (exactlyOnce ? "every acknowledged score and batch stored exactly once" : "MISMATCH"));
}

Console.WriteLine(JsonSerializer.Serialize(new
{
    players,
    loadSeconds = Math.Round(loadTime),
    requests = load.Requests,
    requestsPerSecond = Math.Round(requestsPerSecond),
    p50Ms = Math.Round(latency.P50, 2),
    p99Ms = Math.Round(latency.P99, 2),
    loadFailures = load.Failures,
    serverScoresPerSecond = Math.Round(serverScores),
    bareScoresPerSecond = Math.Round(bareScores),
    ratio = Math.Round(serverScores / bareScores, 3),
    faultScores,
    faultBatches,
    faultFailures,
    pending,
    exactlyOnce,
}));
// Closes idle pooled connections before the return disposes the client, the server and lastly the
// cluster, in reverse order of declaration.
NpgsqlConnection.ClearAllPools();
return exactlyOnce && load.Refusals == 0 ? 0 : 1;

async Task<object?> Scalar(string sql, params object[] values)
{
    // Unpooled: connections from before the PostgreSQL stop are dead.
    await using var connection = new NpgsqlConnection(connectionString + ";Pooling=false");
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(sql, connection);
    // Values are bound by position, the first to $1 and so on; an array goes as one parameter,
    // which unnest and ANY rely on. Callers cast the result to the exact type: count(*) arrives as
    // long.
    foreach (var value in values) command.Parameters.Add(new NpgsqlParameter { Value = value });
    return await command.ExecuteScalarAsync();
}
