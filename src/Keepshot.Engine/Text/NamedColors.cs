/*
 * Turns the value of a rich-text colour tag into a Color. RichText tries TryParseHex first and
 * TryGet second, and each returns false with a default colour when the value doesn't match. Both
 * go through a packed number that FromRgba unpacks.
 */
namespace Keepshot.Engine;

/// <summary>The colour names rich-text tags accept (the usual web colours), matched without regard to case.</summary>
internal static class NamedColors
{
    /// <summary>
    /// Packed as 0xRRGGBBAA, the byte order FromRgba expects.
    /// </summary>
    private static readonly (string Name, uint Rgba)[] Table =
    {
        ("red", 0xFF0000FF), ("green", 0x008000FF), ("blue", 0x0000FFFF), ("yellow", 0xFFFF00FF),
        ("white", 0xFFFFFFFF), ("black", 0x000000FF), ("orange", 0xFFA500FF), ("cyan", 0x00FFFFFF),
        ("aqua", 0x00FFFFFF), ("magenta", 0xFF00FFFF), ("fuchsia", 0xFF00FFFF), ("grey", 0x808080FF),
        ("gray", 0x808080FF), ("lime", 0x00FF00FF), ("brown", 0xA52A2AFF), ("purple", 0x800080FF),
        ("maroon", 0x800000FF), ("navy", 0x000080FF), ("olive", 0x808000FF), ("silver", 0xC0C0C0FF),
        ("teal", 0x008080FF), ("darkblue", 0x0000A0FF), ("lightblue", 0xADD8E6FF), ("pink", 0xFFC0CBFF),
        ("gold", 0xFFD700FF),
    };

    public static bool TryGet(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, rgba) in Table)
        {
            if (!name.Equals(n, StringComparison.OrdinalIgnoreCase)) continue;
            color = FromRgba(rgba);
            return true;
        }
        color = default;
        return false;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        // The length is tested first, so s[0] is never read from an empty span.
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        uint v = 0;
        for (int i = 1; i < s.Length; i++)
        {
            int d = HexDigit(s[i]);
            if (d < 0) return false;
            // Eight digits of four bits exactly fill the uint, so none is shifted out.
            v = v << 4 | (uint)d;
        }
        // Six digits get full alpha: "#FF8000" gives 0xFF8000, then 0xFF8000FF.
        color = FromRgba(s.Length == 7 ? v << 8 | 0xFF : v);
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Maps each byte to 0..1, so 0x80 becomes 128 / 255, about 0.502.
    /// </summary>
    private static Color FromRgba(uint v) =>
        new((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
}
