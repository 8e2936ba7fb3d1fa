using System.Text.Json;

namespace Keepshot.Server.Api;

/// <summary>Reads a request body as one JSON object, bounded in size and depth.</summary>
public static class JsonBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    public static async Task<JsonElement> ReadObjectAsync(HttpContext context)
    {
        var (buffer, length) = await BoundedBody.ReadAsync(context, ServerSettings.MaxBodyBytes, 4096, TooLarge);
        try
        {
            using var document = JsonDocument.Parse(buffer.AsMemory(0, length), Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ApiException(400, "invalid_json", "The body must be one JSON object.");
            if (!AllTextDecodes(document.RootElement))
                throw new ApiException(422, "invalid_text", "The body holds text that is not valid Unicode (a lone surrogate).");
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new ApiException(400, "invalid_json", "The body is not valid JSON.");
        }
        catch (InvalidOperationException)
        {
            // The duplicate-name check decodes property names and throws this for an escaped lone surrogate.
            throw new ApiException(422, "invalid_text", "The body holds text that is not valid Unicode (a lone surrogate).");
        }
    }

    // The reader accepts escaped lone surrogates but refuses to hand them out as strings later; one walk over
    // the (small) document finds them before any route reads a field.
    private static bool AllTextDecodes(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                        if (!AllTextDecodes(item)) return false;
                    return true;
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject())
                    {
                        _ = property.Name;
                        if (!AllTextDecodes(property.Value)) return false;
                    }
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static ApiException TooLarge() =>
        new(413, "body_too_large", $"Request bodies are at most {ServerSettings.MaxBodyBytes} bytes.");
}
