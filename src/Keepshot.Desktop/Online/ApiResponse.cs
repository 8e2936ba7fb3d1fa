using System.Text.Json;

namespace Keepshot.Desktop;

/// <summary>
/// What one call to the server came back with. Status 0: no answer at all (refused, unreachable, timed out).
/// Body is the parsed JSON object of the answer, when it was one.
/// </summary>
public sealed record ApiResponse(int Status, JsonElement? Body, string Problem)
{
    public bool Succeeded => Status is >= 200 and < 300;

    /// <summary>No answer, a server fault, a timeout, a refused credential or too many requests: worth another try later.</summary>
    public bool Retryable => Status == 0 || Status >= 500 || Status is 401 or 408 or 429;

    /// <summary>A refusal that will come again for the same request: it is given up.</summary>
    public bool Refused => Status is >= 400 and < 500 && !Retryable;

    /// <summary>The server's error code and sentence, or what went wrong on the way, for the log.</summary>
    public string Describe()
    {
        if (Status == 0) return Problem;
        string code = Text("error", 64) ?? "";
        string detail = Text("detail", 300) ?? "";
        string said = code.Length + detail.Length == 0 ? Problem : $"{code}: {detail}".Trim(' ', ':');
        return said.Length == 0 ? $"HTTP {Status}" : $"HTTP {Status} ({said})";
    }

    /// <summary>A text property of the body, cut to maxLength and stripped of control characters; null when absent.</summary>
    public string? Text(string name, int maxLength) =>
        Body is { ValueKind: JsonValueKind.Object } body && body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? OnlineText.Shown(value.GetString(), maxLength)
            : null;

    public long? Integer(string name) =>
        Body is { ValueKind: JsonValueKind.Object } body && body.TryGetProperty(name, out var value) &&
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) ? n : null;

    public bool? Flag(string name) =>
        Body is { ValueKind: JsonValueKind.Object } body && body.TryGetProperty(name, out var value) &&
        value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : null;
}
