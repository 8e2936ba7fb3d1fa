using System.Net.Http.Headers;

namespace Keepshot.Server.Tests;

/// <summary>The steps of a checked score: a seeded match, its score, its replay, and waiting for the check.</summary>
internal static class CheckedScores
{
    public static async Task<(Guid Id, int Seed)> StartSeededMatchAsync(this SignedIn player, int board)
    {
        var response = await player.PostAsync("/v1/matches", new { board });
        Assert.Equal(201, (int)response.StatusCode);
        var body = await ServerFixture.Json(response);
        return (body.GetProperty("matchId").GetGuid(), body.GetProperty("seed").GetInt32());
    }

    public static Task<HttpResponseMessage> SendReplayAsync(this SignedIn player, Guid match, byte[] file, string contentType = "application/octet-stream")
    {
        var request = new HttpRequestMessage(HttpMethod.Put, $"/v1/matches/{match}/replay") { Content = new ByteArrayContent(file) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Credential);
        // The server answers an oversized file before reading it; the client waits for that answer instead of sending it.
        request.Headers.ExpectContinue = true;
        return player.Server.SendAsync(request);
    }

    /// <summary>The score's check state once it is no longer pending (the re-run runs in the background).</summary>
    public static async Task<(string State, string? Reason)> SettledAsync(this ServerFixture server, Guid match)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            string state = (string)(await server.SqlAsync("SELECT check_state FROM scores WHERE match_id = $1", match))!;
            if (state != "pending" || DateTime.UtcNow > deadline)
                return (state, await server.SqlAsync("SELECT check_reason FROM scores WHERE match_id = $1", match) as string);
            await Task.Delay(50);
        }
    }
}
