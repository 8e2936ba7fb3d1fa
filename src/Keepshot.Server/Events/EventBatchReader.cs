/*
 * Turns the "events" array of a request body into AnalyticsEvent values without touching the
 * database. Read bounds the batch and hands each item with its position to ReadOne, which checks
 * name and time and rewrites the parameters through WriteValue. Only checked values reach the new
 * JSON text, so the sender's own text is never passed on. Any refusal is an ApiException that ends
 * the whole read, so a caller gets the complete list or nothing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Keepshot.Server.Api;

namespace Keepshot.Server.Events;

/// <summary>
/// Checks a batch of analytics events: the game's event names only, the client's time, at most 16 parameters
/// of text, numbers or true/false each. The whole batch is refused at the first bad event, naming it.
/// </summary>
public static class EventBatchReader
{
    public const int MaxEvents = 500;
    public const int MaxParams = 16;
    public const int MaxParamNameLength = 64;
    /// <summary>
    /// Counted in UTF-16 units, so a character outside the basic plane, such as an emoji, uses two
    /// of the 256.
    /// </summary>
    public const int MaxTextLength = 256;

    /// <summary>The names the game sends (a match's start, whether bots play, a match's end).</summary>
    public static readonly IReadOnlySet<string> KnownNames = new HashSet<string>(StringComparer.Ordinal) { "startGame", "GameWithBots", "gameOver" };

    public static List<AnalyticsEvent> Read(JsonElement body)
    {
        if (!body.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw new ApiException(422, "missing_field", "\"events\" must be a list of events.");
        // The length is checked before any item is read or the list is allocated. An empty array
        // passes and gives an empty list.
        int count = events.GetArrayLength();
        if (count > MaxEvents)
            throw new ApiException(422, "too_many_events", $"A batch holds at most {MaxEvents} events, not {count}.");
        var result = new List<AnalyticsEvent>(count);
        // Positions in error messages count from 0, so the first item is "Event 0".
        int index = 0;
        foreach (var item in events.EnumerateArray())
        {
            result.Add(ReadOne(item, index));
            index++;
        }
        return result;
    }

    private static AnalyticsEvent ReadOne(JsonElement item, int index)
    {
        if (item.ValueKind != JsonValueKind.Object) throw Bad(index, "is not an object");
        if (!item.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw Bad(index, "has no \"name\"");
        string name = nameElement.GetString()!;
        if (!KnownNames.Contains(name))
            throw new ApiException(422, "unknown_event", $"Event {index} has a name the game does not send; known: {string.Join(", ", KnownNames)}.");
        // A time without an offset is taken as UTC: 12:00 stays 12:00, while 12:00+02:00 is stored
        // as 10:00 through UtcDateTime below. That property also marks the value as UTC, which
        // Npgsql expects for a timestamptz.
        if (!item.TryGetProperty("time", out var timeElement) || timeElement.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(timeElement.GetString(), CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal, out var time))
            throw Bad(index, "has no \"time\" as an ISO-8601 date and time");

        using var buffer = new MemoryStream();
        // The writer has its own inner scope because disposing it flushes the last bytes; the
        // buffer is complete only after that.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            // Absent or null "params" are allowed and leave the empty object {}.
            if (item.TryGetProperty("params", out var parameters) && parameters.ValueKind != JsonValueKind.Null)
            {
                if (parameters.ValueKind != JsonValueKind.Object) throw Bad(index, "has \"params\" that are not an object");
                int count = 0;
                foreach (var property in parameters.EnumerateObject())
                {
                    // Counting before comparing lets the 16th parameter through and refuses the
                    // 17th.
                    if (++count > MaxParams) throw Bad(index, $"has more than {MaxParams} parameters");
                    // IsCleanText accepts an empty string, which is fine for a value but not for a
                    // name, hence the extra length test.
                    if (!IsCleanText(property.Name, MaxParamNameLength) || property.Name.Length == 0)
                        throw Bad(index, $"has a parameter name that is empty, longer than {MaxParamNameLength} or holds control characters");
                    WriteValue(writer, property.Name, property.Value, index);
                }
            }
            writer.WriteEndObject();
        }
        return new AnalyticsEvent(name, time.UtcDateTime, Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>
    /// The order of the number cases matters: 5 is written as a whole number, while 1.5 or 1e20
    /// falls through to the double case. A number that is not finite reaches the default, as do
    /// null, arrays and nested objects.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, string name, JsonElement value, int index)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                string text = value.GetString()!;
                if (!IsCleanText(text, MaxTextLength))
                    throw Bad(index, $"has a text parameter longer than {MaxTextLength} characters or holding control characters");
                writer.WriteString(name, text);
                break;
            case JsonValueKind.Number when value.TryGetInt64(out long whole):
                writer.WriteNumber(name, whole);
                break;
            case JsonValueKind.Number when value.TryGetDouble(out double real) && double.IsFinite(real):
                writer.WriteNumber(name, real);
                break;
            case JsonValueKind.True or JsonValueKind.False:
                writer.WriteBoolean(name, value.GetBoolean());
                break;
            default:
                throw Bad(index, "has a parameter that is not text, a number or true/false");
        }
    }

    // The database refuses NUL in JSON text, and broken surrogates cannot be stored as UTF-8: neither gets that far.
    private static bool IsCleanText(string text, int maxLength)
    {
        if (text.Length > maxLength) return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) return false;
            // A proper surrogate pair is stepped over as one character; the extra i++ skips its
            // low half, which the next test would otherwise refuse as a lone surrogate.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers must write "throw Bad(...)".
    /// </summary>
    private static ApiException Bad(int index, string what) => new(422, "invalid_event", $"Event {index} {what}.");
}
