using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Keepshot.Tests.Desktop.Online;

/// <summary>
/// The network between the game and the server, on loopback Kestrel: passes every request on to the server as it
/// is, and breaks on demand. <see cref="Down"/> drops every connection (a server that is down);
/// <see cref="LoseAnswers"/> lets the server carry a request out but drops its answer (a link lost on the way back);
/// <see cref="FailBoards"/> answers board reads with 503. It notes each request, so tests can count tries.
/// </summary>
internal sealed class FaultyLink : IAsyncDisposable
{
    private static readonly string[] PassedHeaders = ["Authorization", "Accept", "User-Agent"];

    private readonly WebApplication _app;
    private readonly HttpClient _upstream;

    public volatile bool Down;
    public volatile bool LoseAnswers;
    public volatile bool FailBoards;

    public ConcurrentQueue<string> Requests { get; } = new();

    public Uri Address { get; private set; } = null!;

    private FaultyLink(WebApplication app, Uri server)
    {
        _app = app;
        _upstream = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
    }

    public int Count(string request) => Requests.Count(r => r == request);

    /// <summary>Mends every fault and forgets the requests noted so far (each test counts its own).</summary>
    public void Heal()
    {
        Down = LoseAnswers = FailBoards = false;
        Requests.Clear();
    }

    public static async Task<FaultyLink> StartAsync(Uri server)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var link = new FaultyLink(app, server);
        app.Run(link.PassOn);
        await app.StartAsync();
        link.Address = new Uri(app.Urls.First() + "/");
        return link;
    }

    private async Task PassOn(HttpContext context)
    {
        var request = context.Request;
        Requests.Enqueue($"{request.Method} {request.Path}");
        if (Down)
        {
            context.Abort();
            return;
        }
        if (FailBoards && request.Path.StartsWithSegments("/v1/boards"))
        {
            context.Response.StatusCode = 503;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync("{\"error\":\"unavailable\",\"detail\":\"The link to the boards is broken.\"}");
            return;
        }
        using var forward = new HttpRequestMessage(new HttpMethod(request.Method), request.Path + request.QueryString);
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        if (body.Length > 0 || request.ContentLength is > 0)
        {
            forward.Content = new ByteArrayContent(body.ToArray());
            if (request.ContentType != null) forward.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }
        foreach (string name in PassedHeaders)
            if (request.Headers.TryGetValue(name, out var value)) forward.Headers.TryAddWithoutValidation(name, value.ToArray());
        using var answer = await _upstream.SendAsync(forward);
        byte[] bytes = await answer.Content.ReadAsByteArrayAsync();
        if (LoseAnswers)
        {
            context.Abort();
            return;
        }
        context.Response.StatusCode = (int)answer.StatusCode;
        if (answer.Content.Headers.ContentType != null) context.Response.ContentType = answer.Content.Headers.ContentType.ToString();
        await context.Response.Body.WriteAsync(bytes);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _upstream.Dispose();
    }
}
