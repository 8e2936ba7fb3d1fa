using System.Net.Http.Headers;
using System.Text.Json;

namespace Keepshot.Desktop;

/// <summary>
/// The calls to the online server, made off the game thread with a short timeout. Never throws: every way a
/// call can go wrong (refused, unreachable, timed out, an answer that is too long or not JSON) comes back as an
/// <see cref="ApiResponse"/> that says so. Knows nothing of the game; the credential is passed per call.
/// </summary>
public sealed class OnlineApi : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Longest answer read; anything longer is not one this client asked for.</summary>
    public const int MaxAnswerBytes = 256 * 1024;

    private readonly HttpClient _http;

    public OnlineApi(Uri server, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        Server = server;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = server;
        _http.Timeout = timeout ?? DefaultTimeout;
        _http.MaxResponseContentBufferSize = MaxAnswerBytes;
        _http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Keepshot", typeof(OnlineApi).Assembly.GetName().Version?.ToString(3) ?? "1.0.0"));
    }

    public Uri Server { get; }

    /// <summary>Sends one request; path is relative to the server address (no leading '/').</summary>
    /// <param name="contentType">The body's type: JSON unless a route takes a file's own bytes.</param>
    public async Task<ApiResponse> SendAsync(HttpMethod method, string path, byte[]? json, string? credential, string contentType = "application/json")
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (credential != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", credential);
            if (json != null)
            {
                request.Content = new ByteArrayContent(json);
                request.Content.Headers.ContentType = contentType == "application/json"
                    ? new MediaTypeHeaderValue(contentType) { CharSet = "utf-8" }
                    : new MediaTypeHeaderValue(contentType);
            }
            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            byte[] bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (bytes.Length == 0) return new ApiResponse(status, null, "");
            try
            {
                using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
                return new ApiResponse(status, document.RootElement.Clone(), "");
            }
            catch (JsonException)
            {
                return new ApiResponse(status, null, $"the answer to {method} /{path} is not JSON");
            }
        }
        catch (TaskCanceledException)
        {
            return new ApiResponse(0, null, $"{method} /{path}: no answer from {Server} within {_http.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return new ApiResponse(0, null, $"{method} /{path}: {e.Message}");
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ObjectDisposedException)
        {
            return new ApiResponse(0, null, $"{method} /{path}: {e.Message}");
        }
    }

    public void Dispose() => _http.Dispose();
}
