/*
 * Posts event batches to /v1/events on a live server and checks both the HTTP answer and what then
 * stands in PostgreSQL. Each test registers its own player and, where it looks at storage, takes
 * the row count of the whole events table first and compares against it afterwards. The counts
 * only hold while nothing else writes events, which is why the class belongs to the server
 * collection, whose tests run one after another. Between them the tests cover accepted batches,
 * batches refused for one bad event, and the size limits from both sides.
 */
using System.Text;

namespace Keepshot.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class EventTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [PostgresFact]
    public async Task A_batch_is_stored_with_its_parameters_and_the_receive_time_and_a_repeated_batch_id_only_once()
    {
        var ann = await server.RegisterAsync("Ann");
        // Later totals are offsets from this count, because the table may already hold events from
        // other tests.
        long before = await server.CountAsync("events");
        var batchId = Guid.NewGuid();
        var batch = new
        {
            batchId,
            events = new object[]
            {
                new { name = "startGame", time = "2026-12-24T18:00:00Z", @params = new { playercount = 2, botcount = 0 } },
                new { name = "GameWithBots", time = "2026-12-24T18:00:00.5+01:00", @params = new { botsIncluded = "no" } },
                new { name = "gameOver", time = "2026-12-24T18:05:00Z", @params = new { playercount = 1, points = 345 } },
            },
        };
        // The repeats must look like successes to the client: each of the three sends answers 202
        // with accepted = 3, although only the first one adds rows. A client that lost the first
        // answer can therefore send again.
        for (int send = 0; send < 3; send++)
        {
            var response = await ann.PostAsync("/v1/events", batch);
            Assert.Equal(202, (int)response.StatusCode);
            Assert.Equal(3, (await ServerFixture.Json(response)).GetProperty("accepted").GetInt32());
        }
        // Nine events were sent and three are stored, so the batch id and not the event content
        // decides what counts as a repeat.
        Assert.Equal(before + 3, await server.CountAsync("events"));
        Assert.Equal(345, await server.SqlAsync("SELECT (params->>'points')::int FROM events WHERE name = 'gameOver' AND batch_id = $1", batchId));
        Assert.Equal("no", await server.SqlAsync("SELECT params->>'botsIncluded' FROM events WHERE name = 'GameWithBots' AND batch_id = $1", batchId));
        // The client's offset has to be applied before storing: 18:00:00.5+01:00 is 17:00:00.5
        // UTC, and the half second must survive.
        Assert.Equal(new DateTime(2026, 12, 24, 17, 0, 0, 500, DateTimeKind.Utc),
            await server.SqlAsync("SELECT client_time FROM events WHERE name = 'GameWithBots' AND batch_id = $1", batchId));
        // The receive time comes from the server side, so it is compared with the present and not
        // with the 2026 times in the events.
        var received = (DateTime)(await server.SqlAsync("SELECT min(received_at) FROM events WHERE batch_id = $1", batchId))!;
        // The statistics are anonymous: neither the events nor the batch's record hold the account.
        Assert.Equal(0L, await server.SqlAsync("SELECT count(*) FROM events e WHERE e::text LIKE '%' || $1 || '%'", ann.PlayerId.ToString()));
        // Casting the whole row to text searches every column at once, so a column added later
        // that held the player id would fail here too.
        Assert.Equal(0L, await server.SqlAsync("SELECT count(*) FROM event_batches b WHERE b::text LIKE '%' || $1 || '%'", ann.PlayerId.ToString()));
        Assert.InRange(received, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

        // Without a batch id every send is stored; an empty batch is fine.
        Assert.Equal(202, (int)(await ann.PostAsync("/v1/events", new { events = new[] { batch.events[0] } })).StatusCode);
        // This is the same event as in the line above, sent again on purpose: with no batch id
        // there is nothing to recognise a repeat by.
        Assert.Equal(202, (int)(await ann.PostAsync("/v1/events", new { events = new[] { batch.events[0] } })).StatusCode);
        Assert.Equal(202, (int)(await ann.PostAsync("/v1/events", new { events = Array.Empty<object>() })).StatusCode);
        // Three from the first batch, one from each of the two sends without an id and none from
        // the empty list make five.
        Assert.Equal(before + 5, await server.CountAsync("events"));

        // 500 events in one batch are the most.
        var full = Enumerable.Range(0, 500).Select(i => new { name = "gameOver", time = "2026-12-24T18:05:00Z", @params = new { playercount = 0, points = i } });
        Assert.Equal(202, (int)(await ann.PostAsync("/v1/events", new { events = full })).StatusCode);
        // The five from before plus the 500 of the full batch.
        Assert.Equal(before + 505, await server.CountAsync("events"));
    }

    public static TheoryData<string, string> BadBatches => new()
    {
        { """{"events":[{"name":"purchase","time":"2026-12-24T18:00:00Z"}]}""", "unknown_event" },
        { """{"events":[{"name":"startgame","time":"2026-12-24T18:00:00Z"}]}""", "unknown_event" },
        { """{"events":[{"name":"startGame"}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"yesterday"}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"a":{"b":1}}}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"a":[1]}}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"a":null}}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"a":"nul\u0000"}}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"a":"\ud800"}}]}""", "invalid_text" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"\udc00":1}}]}""", "invalid_text" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"":1}}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"a":1e999}}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z","params":[1,2]}]}""", "invalid_event" },
        { """{"events":[{"name":"startGame","time":"2026-12-24T18:00:00Z"}, 7]}""", "invalid_event" },
        { """{"events":{"name":"startGame"}}""", "missing_field" },
        { """{"batchId":"not-a-uuid","events":[]}""", "invalid_batchId" },
        { """{"events":[],"events":[]}""", "invalid_json" },
        { "[]", "invalid_json" },
    };

    [PostgresTheory]
    [MemberData(nameof(BadBatches))]
    public async Task A_batch_with_one_bad_event_is_refused_whole_with_the_reason(string body, string code)
    {
        var ann = await server.RegisterAsync("Ann");
        long before = await server.CountAsync("events");
        // Placed in front of the row's own events. An empty list needs its own replacement, since
        // "[" + sound + "," before "]" would leave a trailing comma and turn the case into a JSON
        // error. Bodies without an events array, such as "[]", pass through unchanged, and the
        // doubled "events" key stays doubled.
        var sound = """{"name":"startGame","time":"2026-12-24T18:00:00Z","params":{"playercount":1}}""";
        // The sound event first: the refusal must take it back too.
        string text = body.Contains("\"events\":[]")
            ? body.Replace("\"events\":[]", "\"events\":[" + sound + "]")
            : body.Replace("\"events\":[", "\"events\":[" + sound + ",");
        var response = await ann.PostAsync("/v1/events", new StringContent(text, Encoding.UTF8, "application/json"));
        // A body that can't be read as the expected JSON object is a 400; one that can be read but
        // breaks a rule is a 422.
        await ServerFixture.AssertRefused(response, code == "invalid_json" ? 400 : 422, code);
        Assert.Equal(before, await server.CountAsync("events"));
    }

    [PostgresFact]
    public async Task Batches_above_500_events_or_16_parameters_are_refused()
    {
        var ann = await server.RegisterAsync("Ann");
        // One above the limit; the other side, exactly 500, is covered by the first test.
        var many = Enumerable.Range(0, 501).Select(_ => new { name = "startGame", time = "2026-12-24T18:00:00Z" });
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/events", new { events = many }), 422, "too_many_events");
        // Keys p0 to p16, seventeen in all, each with a valid number, so only their count can be
        // the reason for the refusal.
        var parameters = Enumerable.Range(0, 17).ToDictionary(i => "p" + i, i => i);
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/events",
            new { events = new[] { new { name = "startGame", time = "2026-12-24T18:00:00Z", @params = parameters } } }), 422, "invalid_event");
        // Leaves p0 to p15. The same event with exactly 16 parameters must pass, which pins the
        // limit from both sides.
        parameters.Remove("p16");
        Assert.Equal(202, (int)(await ann.PostAsync("/v1/events",
            new { events = new[] { new { name = "startGame", time = "2026-12-24T18:00:00Z", @params = parameters } } })).StatusCode);
    }
}
