/*
 * Drives the server to its limits over HTTP: oversized and malformed bodies, used-up rate limits
 * and a database that is gone. Each test checks the status and error code of the refusal and,
 * through row counts, that refused requests stored nothing. Most use the fixture's shared server,
 * while the rate limit test starts servers of its own with small quotas. The outage test stops the
 * cluster that other tests also use, so it has to be running again before the test ends.
 */
using System.Net.Http.Json;
using System.Text;

namespace Keepshot.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class LimitTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [PostgresFact]
    public async Task Bodies_above_64_KB_are_refused_with_413_whether_announced_or_chunked_and_store_nothing()
    {
        var ann = await server.RegisterAsync("Ann");
        long players = await server.CountAsync("players");
        // The padding alone is already 65,536 bytes; the JSON around it adds 23, so the whole body
        // is 65,559 bytes and just over the limit.
        string padding = new('x', 64 * 1024);
        string big = "{\"name\":\"Big\",\"pad\":\"" + padding + "\"}";

        await ServerFixture.AssertRefused(await server.Http.PostAsync("/v1/players", new StringContent(big, Encoding.UTF8, "application/json")), 413, "body_too_large");
        // No length given: the limit is found while reading.
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        chunked.Headers.ContentType = new("application/json");
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players") { Content = chunked };
        // With chunked encoding no Content-Length is sent, so a check of that header alone would
        // let this body through.
        request.Headers.TransferEncodingChunked = true;
        await ServerFixture.AssertRefused(await server.Http.SendAsync(request), 413, "body_too_large");
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/events", new StringContent(big, Encoding.UTF8, "application/json")), 413, "body_too_large");
        // Has to be compared before the next request, which does register a player.
        Assert.Equal(players, await server.CountAsync("players"));

        // Just under the limit is read (and refused for what it says, not for its size).
        string fits = "{\"name\":\"Fits\",\"pad\":\"" + padding[..(64 * 1024 - 40)] + "\"}";
        // The wrapper takes 24 bytes and the padding 65,496, together 65,520 of the allowed
        // 65,536. The answer expected below is 201: the name is valid and the extra "pad" field
        // does not stop the registration.
        Assert.True(Encoding.UTF8.GetByteCount(fits) <= 64 * 1024);
        Assert.Equal(201, (int)(await server.Http.PostAsync("/v1/players", new StringContent(fits, Encoding.UTF8, "application/json"))).StatusCode);
    }

    [PostgresFact]
    public async Task Malformed_bodies_and_unknown_addresses_get_json_refusals_never_a_500()
    {
        var ann = await server.RegisterAsync("Ann");
        // Taken after Ann's registration, so the refused requests below must leave the sum exactly
        // as it is. In the table, 400 stands for bodies that are not an acceptable JSON object,
        // including 5,000 nested arrays, and 422 for objects with a bad field. The two large
        // scores differ: 9223372036854775807 still fits a 64-bit integer and is refused as
        // implausible, while 99999999999999999999 does not fit and is invalid.
        long before = await server.CountAsync("players") + await server.CountAsync("matches") + await server.CountAsync("scores");
        (string Path, string Body, int Status, string Code)[] cases =
        [
            ("/v1/players", "", 400, "invalid_json"),
            ("/v1/players", "{", 400, "invalid_json"),
            ("/v1/players", "\"Ann\"", 400, "invalid_json"),
            ("/v1/players", "[{\"name\":\"Ann\"}]", 400, "invalid_json"),
            ("/v1/players", "{\"name\":\"A\",\"name\":\"B\"}", 400, "invalid_json"),
            ("/v1/players", "{\"name\":12}", 422, "invalid_name"),
            ("/v1/players", "{}", 422, "missing_field"),
            ("/v1/players", new string('[', 5000) + new string(']', 5000), 400, "invalid_json"),
            ("/v1/matches", "{\"board\":1e400}", 422, "invalid_board"),
            ("/v1/matches", "{\"board\":99999999999999999999999}", 422, "invalid_board"),
            ("/v1/scores", "{\"matchId\":\"00000000-0000-0000-0000-000000000000\",\"score\":1,\"seconds\":1e999}", 422, "invalid_seconds"),
            ("/v1/scores", "{\"matchId\":\"00000000-0000-0000-0000-000000000000\",\"score\":9223372036854775807,\"seconds\":1}", 422, "implausible_score"),
            ("/v1/reports", "{\"board\":0,\"score\":99999999999999999999}", 422, "invalid_score"),
            ("/v1/nothing", "{}", 404, "not_found"),
        ];
        foreach (var (path, body, status, code) in cases)
        {
            var response = await ann.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
            await ServerFixture.AssertRefused(response, status, code);
        }
        // The path exists but not for DELETE, hence 405; the next one matches no route and gets
        // 404. Both must carry the API's own JSON refusal, not a bare status.
        await ServerFixture.AssertRefused(await server.Http.DeleteAsync("/v1/players/me"), 405, "method_not_allowed");
        await ServerFixture.AssertRefused(await server.Http.GetAsync("/nothing/here"), 404, "not_found");
        Assert.Equal(before, await server.CountAsync("players") + await server.CountAsync("matches") + await server.CountAsync("scores"));
    }

    /// <summary>
    /// Each half starts a server with one tight quota and the other at 1,000, so that only the
    /// limit under test can trigger. The window of an hour keeps permits from coming back while the
    /// test runs.
    /// </summary>
    [PostgresFact]
    public async Task Rate_limits_hold_per_credential_and_per_address_with_429_and_a_wait()
    {
        // Per credential: one device uses up its own share only.
        var perCredential = await server.StartServerAsync(new Dictionary<string, string?>
        {
            ["RateLimits:CredentialPermits"] = "3",
            ["RateLimits:AddressPermits"] = "1000",
            ["RateLimits:WindowSeconds"] = "3600",
        });
        var ann = await server.RegisterAsync("Ann", perCredential);
        var bob = await server.RegisterAsync("Bob", perCredential);
        // Uses exactly the three permits; the registration before did not take one of them, as it
        // had no credential yet.
        for (int i = 0; i < 3; i++) Assert.Equal(200, (int)(await ann.GetAsync("/v1/players/me")).StatusCode);
        var limited = await ann.GetAsync("/v1/players/me");
        await ServerFixture.AssertRefused(limited, 429, "rate_limited");
        // Also fails if the header is missing, since comparing null with a time span gives false.
        Assert.True(limited.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // Bob calls from the same address as Ann, so his 200 shows that her refusal was tied to
        // her credential.
        Assert.Equal(200, (int)(await bob.GetAsync("/v1/players/me")).StatusCode);
        Assert.Equal(200, (int)(await perCredential.GetAsync("/healthz")).StatusCode);

        // Per address: registrations (no credential yet) count against the address.
        var perAddress = await server.StartServerAsync(new Dictionary<string, string?>
        {
            ["RateLimits:CredentialPermits"] = "1000",
            ["RateLimits:AddressPermits"] = "4",
            ["RateLimits:WindowSeconds"] = "3600",
        });
        long players = await server.CountAsync("players");
        var answers = new List<int>();
        // Sent one after another, so the order of the answers is fixed: four permits, then
        // refusals.
        for (int i = 0; i < 6; i++) answers.Add((int)(await perAddress.PostAsJsonAsync("/v1/players", new { name = "Flood" })).StatusCode);
        Assert.Equal([201, 201, 201, 201, 429, 429], answers);
        Assert.Equal(players + 4, await server.CountAsync("players"));
        // Reading a board without a credential draws on the same address quota that the
        // registrations used up.
        await ServerFixture.AssertRefused(await perAddress.GetAsync("/v1/boards/0"), 429, "rate_limited");
        // The readiness check still answers although the address has no permits left, so a monitor
        // is not locked out by traffic.
        Assert.Equal(200, (int)(await perAddress.GetAsync("/readyz")).StatusCode);
    }

    [PostgresFact]
    public async Task While_the_database_is_down_requests_get_503_the_process_stays_healthy_and_afterwards_all_works_again()
    {
        var ann = await server.RegisterAsync("Ann");
        // Registration and match start need the database, so both come before the stop.
        var (match, _) = await ann.StartMatchAsync(0);
        server.Cluster.Stop();
        try
        {
            await ServerFixture.AssertRefused(await ann.PostAsync("/v1/scores", new { matchId = match, score = 5, seconds = 1 }), 503, "database_unavailable");
            await ServerFixture.AssertRefused(await server.Http.PostAsync("/v1/players", new StringContent("{\"name\":\"Bob\"}", Encoding.UTF8, "application/json")), 503, "database_unavailable");
            await ServerFixture.AssertRefused(await server.Http.GetAsync("/readyz"), 503, "database_unavailable");
            // Only readiness depends on the database. Health stays at 200, so a supervisor has no
            // cause to restart a process that will recover by itself.
            Assert.Equal(200, (int)(await server.Http.GetAsync("/healthz")).StatusCode);
        }
        finally
        {
            // In a finally block because a failed assertion would otherwise leave the shared
            // cluster down for the tests that follow. Start returns once the cluster takes
            // connections.
            server.Cluster.Start();
        }
        // Connections the pool held from before are found dead one by one: a client retries, as the game's outbox does.
        HttpResponseMessage? answer = null;
        // Only a 503 is tried again; any other status ends the loop and is judged below. The bound
        // of 200 turns a server that never recovers into a failure and not a hang.
        for (int attempt = 0; attempt < 200 && (answer == null || (int)answer.StatusCode == 503); attempt++)
            answer = await ann.PostAsync("/v1/scores", new { matchId = match, score = 5, seconds = 1 });
        Assert.Equal(201, (int)answer!.StatusCode);
        Assert.Equal(200, (int)(await server.Http.GetAsync("/readyz")).StatusCode);
        // The same score was posted once during the outage and at least once after it, yet the
        // match must have a single row.
        Assert.Equal(1L, await server.SqlAsync("SELECT count(*) FROM scores WHERE match_id = $1", match));
    }
}
