using System.Text.Json;

namespace Keepshot.Server.Api;

/// <summary>Writes refusals in the one shape every client can read.</summary>
public static class ApiErrors
{
    // Readable sentences: the bodies are served as JSON only, and no detail repeats what a client sent.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static Task WriteAsync(HttpContext context, int status, string code, string detail)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        // The rest of an oversized body is never read: the connection cannot carry another request.
        if (status == 413) context.Response.Headers.Connection = "close";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new ApiErrorBody(code, detail), Json));
    }

    /// <summary>A sentence for a status that left the pipeline without a body (no such route, wrong method).</summary>
    public static (string Code, string Detail) ForStatus(int status) => status switch
    {
        400 => ("bad_request", "The request could not be read."),
        401 => ("unauthorized", "A valid credential is needed: send \"Authorization: Bearer <credential>\"."),
        404 => ("not_found", "There is nothing at this address."),
        405 => ("method_not_allowed", "This address does not take that method."),
        411 => ("length_required", "The request needs a length."),
        413 => ("body_too_large", $"Request bodies are at most {ServerSettings.MaxBodyBytes} bytes."),
        415 => ("unsupported_media_type", "The body must be JSON."),
        429 => ("rate_limited", "Too many requests; wait a little and try again."),
        431 => ("headers_too_large", "The request's headers are too large."),
        _ => ("http_" + status, "The request was refused."),
    };
}
