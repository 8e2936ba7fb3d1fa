/*
 * Reads single fields out of a JSON object and throws a 422 ApiException when one does not fit, so
 * callers hold only checked values. Id and OptionalId build on Text, which gives null for both an
 * absent field and a JSON null. The body must be a JSON object, as JsonBody.ReadObjectAsync
 * ensures, because TryGetProperty throws on other kinds.
 */
using System.Text.Json;

namespace Keepshot.Server.Api;

/// <summary>Typed reads of a body's fields; a missing or ill-typed field is refused with 422 and its name.</summary>
public static class Fields
{
    public static long Integer(JsonElement body, string name, long min, long max)
    {
        if (!body.TryGetProperty(name, out var value))
            throw new ApiException(422, "missing_field", $"\"{name}\" is missing.");
        // The kind is tested first because TryGetInt64 throws on anything but a number. A fraction
        // such as 1.5, or a value beyond 64 bits, makes it return false.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long number))
            throw new ApiException(422, "invalid_" + name, $"\"{name}\" must be a whole number.");
        // Both bounds are inclusive.
        if (number < min || number > max)
            throw new ApiException(422, "invalid_" + name, $"\"{name}\" must be between {min} and {max}, not {number}.");
        return number;
    }

    public static double Number(JsonElement body, string name)
    {
        if (!body.TryGetProperty(name, out var value))
            throw new ApiException(422, "missing_field", $"\"{name}\" is missing.");
        // A literal such as 1e999 can parse to infinity, so the finite test is needed too.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !double.IsFinite(number))
            throw new ApiException(422, "invalid_" + name, $"\"{name}\" must be a number.");
        return number;
    }

    public static string? Text(JsonElement body, string name)
    {
        if (!body.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String)
            throw new ApiException(422, "invalid_" + name, $"\"{name}\" must be text.");
        return value.GetString();
    }

    public static Guid Id(JsonElement body, string name)
    {
        string? text = Text(body, name) ?? throw new ApiException(422, "missing_field", $"\"{name}\" is missing.");
        // Format "D" takes only the hyphenated form without braces.
        if (!Guid.TryParseExact(text, "D", out var id))
            throw new ApiException(422, "invalid_" + name, $"\"{name}\" must be a UUID.");
        return id;
    }

    /// <summary>A true/false field; false when absent or null.</summary>
    public static bool OptionalFlag(JsonElement body, string name)
    {
        if (!body.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return false;
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new ApiException(422, "invalid_" + name, $"\"{name}\" must be true or false.");
        return value.GetBoolean();
    }

    /// <summary>
    /// Only absence or null gives null; text that is present but malformed still gets Id's 422.
    /// </summary>
    public static Guid? OptionalId(JsonElement body, string name) =>
        Text(body, name) is null ? null : Id(body, name);
}
