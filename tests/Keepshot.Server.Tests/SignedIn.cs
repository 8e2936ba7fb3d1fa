/*
 * Sends requests as one registered player, putting the bearer credential on each request rather
 * than on the HttpClient, because several players can share one client.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Keepshot.Server.Tests;

/// <summary>A registered player: requests with its bearer credential.</summary>
public sealed record SignedIn(HttpClient Server, Guid PlayerId, string Credential, string Name)
{
    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Credential);
        // Ready-made HttpContent goes out as it is, so a caller can choose its own bytes and
        // content type; any other object is serialized to JSON, and null sends no body.
        if (body != null)
            request.Content = body as HttpContent ?? new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        return Server.SendAsync(request);
    }

    public Task<HttpResponseMessage> PostAsync(string path, object body) => SendAsync(HttpMethod.Post, path, body);
    public Task<HttpResponseMessage> GetAsync(string path) => SendAsync(HttpMethod.Get, path);

    /// <summary>
    /// Asserts the 201 itself, so callers can use the id without checking.
    /// </summary>
    public async Task<(Guid Id, DateTime StartedAt)> StartMatchAsync(int board)
    {
        var response = await PostAsync("/v1/matches", new { board });
        Assert.Equal(201, (int)response.StatusCode);
        var body = await ServerFixture.Json(response);
        return (body.GetProperty("matchId").GetGuid(), body.GetProperty("startedAt").GetDateTime());
    }
}
