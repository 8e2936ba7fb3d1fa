/*
 * Drives the account side of the server over HTTP: registering, renaming, the rules for names, and
 * the bearer check in front of the player routes. A test registers a player through the shared
 * fixture, acts with the credential it gets back, and then confirms the outcome through a second
 * request or straight from the database. The tests use one server, so the name tests count rows
 * before and after or look up their own player instead of expecting an empty table. The credential
 * test does expect no matches and no events, which holds because nothing in this class stores
 * either.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;

namespace Keepshot.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class AccountTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [PostgresFact]
    public async Task Registering_gives_a_credential_that_signs_in_and_renames_and_only_its_hash_is_stored()
    {
        var ann = await server.RegisterAsync("  Ann  ");
        Assert.Equal("Ann", ann.Name);
        // 32 bytes are 256 bits, and at 6 bits a character that takes 43 characters of URL-safe
        // base64 once the padding is dropped.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", ann.Credential);

        var me = await ServerFixture.Json(await ann.GetAsync("/v1/players/me"));
        Assert.Equal(ann.PlayerId, me.GetProperty("playerId").GetGuid());
        Assert.Equal("Ann", me.GetProperty("name").GetString());

        var renamed = await ann.SendAsync(HttpMethod.Patch, "/v1/players/me", new { name = "Ann B." });
        Assert.Equal(200, (int)renamed.StatusCode);
        Assert.Equal("Ann B.", (await ServerFixture.Json(renamed)).GetProperty("name").GetString());
        Assert.Equal("Ann B.", (await ServerFixture.Json(await ann.GetAsync("/v1/players/me"))).GetProperty("name").GetString());

        var stored = (byte[])(await server.SqlAsync("SELECT credential_hash FROM players WHERE id = $1", ann.PlayerId))!;
        // The hash is taken over the credential's text as the client sends it, not over the bytes
        // that text encodes.
        Assert.Equal(SHA256.HashData(Encoding.ASCII.GetBytes(ann.Credential)), stored);
        // Looks for the credential's first 20 characters in the name and in two text forms of the
        // hash. strpos gives 0 when nothing is found, so a count of 0 means no row holds them;
        // count(*) is a 64-bit value, hence 0L.
        Assert.Equal(0L, await server.SqlAsync(
            "SELECT count(*) FROM players WHERE strpos(name || encode(credential_hash, 'escape') || encode(credential_hash, 'base64'), $1) > 0",
            ann.Credential[..20]));

        // Two registrations never share a credential or an id.
        var other = await server.RegisterAsync("Ann");
        Assert.NotEqual(ann.Credential, other.Credential);
        Assert.NotEqual(ann.PlayerId, other.PlayerId);
    }

    // "{lone}" stands for a lone surrogate: the test runner's case names cannot carry one (it would arrive as U+FFFD).
    public static TheoryData<string, string> RefusedNames => new()
    {
        { "", "name_empty" },
        { "    ", "name_empty" },
        { "abcdefghijklmnopqrstu", "name_too_long" },
        { "<b>Mallory</b>", "name_disallowed_character" },
        { "<script>alert(1)</script>", "name_disallowed_character" },
        { "Tom & Jerry", "name_disallowed_character" },
        { "bell\u0007", "name_control_character" },
        { "two\nlines", "name_control_character" },
        { "\tTab", "name_control_character" },
        { "nul\u0000", "name_control_character" },
        { "abc\u202Edcba", "name_bidi_character" },
        { "\u2067isolate", "name_bidi_character" },
        { "rtl\u200Fmark", "name_bidi_character" },
        { "zero\u200Bwidth", "name_format_character" },
        { "broken{lone}", "invalid_text" },
        { "\u3164", "name_invisible_character" },
        { "Ann\u3164\u3164", "name_invisible_character" },
        { "Za\u0301\u0302\u0303\u0304\u0305lgo", "name_disallowed_character" },
        { "\u0301accent", "name_disallowed_character" },
    };

    /// <summary>
    /// Each name goes to both registration and renaming, so the two routes must give the same code.
    /// The cases also fix which reason wins: four spaces count as empty, while a leading tab is
    /// reported as a control character and not trimmed away.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(RefusedNames))]
    public async Task Names_outside_the_rule_are_refused_with_their_reason_and_change_nothing(string name, string code)
    {
        var keeper = await server.RegisterAsync("Keeper");
        // Counted after the keeper is registered, so that row is part of the baseline and only a
        // refused registration that stored something could change the number.
        long players = await server.CountAsync("players");

        // Written by hand, every character escaped: a serializer would mend a lone surrogate before sending it.
        name = name.Replace("{lone}", "\uD800");
        string body = "{\"name\":\"" + string.Concat(name.Select(c => $"\\u{(int)c:x4}")) + "\"}";
        await ServerFixture.AssertRefused(await server.Http.PostAsync("/v1/players", new StringContent(body, Encoding.UTF8, "application/json")), 422, code);
        await ServerFixture.AssertRefused(await keeper.SendAsync(HttpMethod.Patch, "/v1/players/me", new StringContent(body, Encoding.UTF8, "application/json")), 422, code);

        Assert.Equal(players, await server.CountAsync("players"));
        Assert.Equal("Keeper", (await ServerFixture.Json(await keeper.GetAsync("/v1/players/me"))).GetProperty("name").GetString());
    }

    /// <summary>
    /// Twenty letters pass here and twenty-one are refused above, which fixes the limit. "Zoe" with
    /// a combining diaeresis is four code points going in and three coming out, while the
    /// Devanagari vowel signs stay as they are.
    /// </summary>
    [PostgresTheory]
    [InlineData("Zoë", "Zoë")]
    [InlineData("Jean-Luc_2.0", "Jean-Luc_2.0")]
    [InlineData("Ünal Şahin", "Ünal Şahin")]
    [InlineData("李小龙", "李小龙")]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmnopqrst")]
    [InlineData("Zoe\u0308", "Zoë")]
    [InlineData("नमस्ते", "नमस्ते")]
    [InlineData("  Pad ", "Pad")]
    public async Task Names_within_the_rule_are_kept_trimmed_and_composed(string name, string kept)
    {
        var player = await server.RegisterAsync(name);
        Assert.Equal(kept, player.Name);
        Assert.Equal(kept, await server.SqlAsync("SELECT name FROM players WHERE id = $1", player.PlayerId));
    }

    [PostgresFact]
    public async Task Every_account_route_refuses_a_missing_malformed_or_unknown_credential()
    {
        // The bodies are filled in so that the credential is what gets refused. The score names a
        // random match id, yet the answer must still be 401 and not a complaint about the match.
        var routes = new (HttpMethod Method, string Path, object? Body)[]
        {
            (HttpMethod.Get, "/v1/players/me", null),
            (HttpMethod.Patch, "/v1/players/me", new { name = "Eve" }),
            (HttpMethod.Post, "/v1/matches", new { board = 0 }),
            (HttpMethod.Post, "/v1/scores", new { matchId = Guid.NewGuid(), score = 1, seconds = 1 }),
            (HttpMethod.Post, "/v1/reports", new { board = 0, score = 1 }),
            (HttpMethod.Get, "/v1/boards/0", null),
            (HttpMethod.Get, "/v1/boards/0/me", null),
            (HttpMethod.Post, "/v1/events", new { events = Array.Empty<object>() }),
        };
        // Built to the shape of a real credential: 44 base64 characters less one '=' make 43, with
        // the URL-safe letters swapped in. It is therefore turned away as unknown, not as
        // malformed.
        string unknown = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // In order: no header, a scheme with no token, a well-formed unknown token, one a
        // character too long, the wrong scheme, and a very long token. Six headers on eight routes
        // make 48 requests.
        string?[] headers = [null, "Bearer", "Bearer " + unknown, "Bearer " + unknown + "x", "Basic " + unknown, "Bearer " + new string('a', 5000)];
        foreach (var (method, path, body) in routes)
        {
            foreach (string? header in headers)
            {
                // HttpClient refuses to send the same message twice, so each pass builds its own.
                var request = new HttpRequestMessage(method, path);
                if (header != null) request.Headers.TryAddWithoutValidation("Authorization", header);
                if (body != null) request.Content = JsonContent.Create(body);
                var response = await server.Http.SendAsync(request);
                await ServerFixture.AssertRefused(response, 401, "unauthorized");
            }
        }
        Assert.Equal(0L, await server.CountAsync("matches"));
        Assert.Equal(0L, await server.CountAsync("events"));
    }
}
