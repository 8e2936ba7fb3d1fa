using System.Text;
using System.Text.Json;

namespace Keepshot.Desktop;

/// <summary>The outbox body of a match's replay: {"matchId", "file"} with the file in base 64 (the outbox keeps text).</summary>
public static class ReplayRow
{
    public static string Write(string matchId, byte[] file) => Encoding.UTF8.GetString(OnlineJson.Object(w =>
    {
        w.WriteString("matchId", matchId);
        w.WriteBase64String("file", file);
    }));

    public static bool TryRead(string body, out string matchId, out byte[] file)
    {
        matchId = "";
        file = [];
        if (OnlineJson.TryParseObject(body) is not { } row ||
            !row.TryGetProperty("matchId", out var id) || id.ValueKind != JsonValueKind.String ||
            !row.TryGetProperty("file", out var data) || data.ValueKind != JsonValueKind.String)
            return false;
        matchId = id.GetString() ?? "";
        // The id goes into the request's path: only a UUID, as the server gives them.
        if (!Guid.TryParseExact(matchId, "D", out _) || !data.TryGetBytesFromBase64(out var bytes) || bytes.Length == 0) return false;
        file = bytes;
        return true;
    }
}
