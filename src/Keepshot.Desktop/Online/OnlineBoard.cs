using System.Globalization;
using System.Text.Json;

namespace Keepshot.Desktop;

/// <summary>One entry of an online board, as read from the server (names cut and cleaned for showing); <see cref="Checking"/>:
/// its replay is still being re-run on the server.</summary>
public readonly record struct OnlineEntry(long Rank, string PlayerId, string Name, long Score, bool Verified, DateTime? At, bool Checking = false);

/// <summary>
/// A board of the online server, read defensively: entries that are not what the contract says are left out,
/// names are cleaned to plain text and cut, at most as many entries as asked for are kept.
/// </summary>
public sealed class OnlineBoard
{
    public const int MaxAround = 11;

    public int Board { get; private init; }
    public IReadOnlyList<OnlineEntry> Entries { get; private init; } = Array.Empty<OnlineEntry>();

    /// <summary>My rank and best on this board; null when I have none yet.</summary>
    public long? MyRank { get; private set; }
    public long? MyScore { get; private set; }
    public IReadOnlyList<OnlineEntry> Around { get; private set; } = Array.Empty<OnlineEntry>();

    public static OnlineBoard? Read(ApiResponse response, int board, int limit)
    {
        if (response.Body is not { ValueKind: JsonValueKind.Object } body ||
            !body.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            return null;
        return new OnlineBoard { Board = board, Entries = ReadEntries(entries, limit) };
    }

    public void ReadMine(ApiResponse response)
    {
        MyRank = response.Integer("rank") is long r && r > 0 ? r : null;
        MyScore = MyRank == null ? null : response.Integer("score");
        if (response.Body is { ValueKind: JsonValueKind.Object } body && body.TryGetProperty("around", out var around) && around.ValueKind == JsonValueKind.Array)
            Around = ReadEntries(around, MaxAround);
    }

    private static List<OnlineEntry> ReadEntries(JsonElement array, int limit)
    {
        var list = new List<OnlineEntry>();
        foreach (var e in array.EnumerateArray())
        {
            if (list.Count >= limit) break;
            if (e.ValueKind != JsonValueKind.Object) continue;
            if (!TryLong(e, "rank", out long rank) || rank <= 0 || !TryLong(e, "score", out long score)) continue;
            string name = Text(e, "name", Keepshot.Desktop.PlayerNames.ServerMaxLength) is { Length: > 0 } n ? n : "?";
            string id = Text(e, "playerId", OnlineGameService.MaxIdLength) ?? "";
            bool verified = e.TryGetProperty("verified", out var v) && v.ValueKind == JsonValueKind.True;
            DateTime? at = e.TryGetProperty("at", out var t) && t.ValueKind == JsonValueKind.String &&
                           DateTime.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
                ? time : null;
            bool checking = e.TryGetProperty("check", out var c) && c.ValueKind == JsonValueKind.String && c.ValueEquals("pending");
            list.Add(new OnlineEntry(rank, id, name, score, verified, at, checking));
        }
        return list;
    }

    private static bool TryLong(JsonElement e, string name, out long value)
    {
        value = 0;
        return e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt64(out value);
    }

    private static string? Text(JsonElement e, string name, int max) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? OnlineText.Shown(p.GetString(), max) : null;
}
