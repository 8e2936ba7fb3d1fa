using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// Event parameters as a JSON object. Written by hand rather than by the reflection serializer, so any value a
/// caller passes becomes a plain JSON value (numbers, text, true/false, null; anything else as its text).
/// </summary>
internal static class AnalyticsJson
{
    /// <summary>The JSON text, or null with the reason when the parameters can't be written.</summary>
    public static string? TryWrite(IReadOnlyDictionary<string, object>? parameters, out string problem)
    {
        problem = "";
        var buffer = new ArrayBufferWriter<byte>();
        try
        {
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                if (parameters is not null)
                {
                    foreach (var (name, value) in parameters)
                    {
                        writer.WritePropertyName(WellFormed(name));
                        WriteValue(writer, value);
                    }
                }
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (Exception e)
        {
            // Bad text, a null name or a value whose ToString throws: the event is dropped.
            problem = StoredText.Reason(e);
            return null;
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(WellFormed(s)); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int or long or short or sbyte or byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: writer.WriteNumberValue(u); break;
            case decimal m: writer.WriteNumberValue(m); break;
            case float or double:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (double.IsFinite(d)) writer.WriteNumberValue(d);
                else writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            default: writer.WriteStringValue(WellFormed(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "")); break;
        }
    }

    // The writer would silently replace a lone surrogate, so the text read back would differ from the text logged.
    private static string WellFormed(string text) =>
        text.Length == 0 || StoredText.IsValid(text, int.MaxValue) ? text : throw new ArgumentException("text with a lone surrogate");

    /// <summary>The parameters of a stored JSON object, or null when the text is not one.</summary>
    public static Dictionary<string, object?>? TryRead(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var parameters = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
                parameters[property.Name] = ReadValue(property.Value);
            return parameters;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static object? ReadValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out long l) ? (object)l : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        _ => element.GetRawText(),
    };
}
