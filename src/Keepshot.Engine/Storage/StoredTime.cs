using System.Globalization;

namespace Keepshot.Engine;

/// <summary>Times in the store file: UTC text of fixed width, so text order is time order.</summary>
public static class StoredTime
{
    private const string Format = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    /// <summary>Local times are converted; times of unspecified kind are taken as UTC.</summary>
    public static string ToText(DateTime time)
    {
        var utc = time.Kind switch
        {
            DateTimeKind.Local => time.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
            _ => time,
        };
        return utc.ToString(Format, CultureInfo.InvariantCulture);
    }

    public static bool TryParse(string text, out DateTime utc) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);
}
