using System.Buffers;
using System.Text.Json;

namespace Keepshot.Desktop;

/// <summary>Request bodies written by hand with the JSON writer: no reflection, so trimmed builds keep working.</summary>
public static class OnlineJson
{
    public static byte[] Object(Action<Utf8JsonWriter> fill)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            fill(writer);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The object of a JSON text, or null when it is not one.</summary>
    public static JsonElement? TryParseObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
