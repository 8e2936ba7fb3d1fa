namespace Keepshot.Engine;

/// <summary>
/// Reads the rich-text tags of a label: &lt;color=NAME&gt;, &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; … &lt;/color&gt;
/// (nested; an unclosed tag colours the rest) and &lt;b&gt; … &lt;/b&gt;. Anything else between angle
/// brackets is ordinary text.
/// </summary>
public static class RichText
{
    private const int LongestTag = 32;

    /// <summary>Appends the characters of text with their styles; with rich off, tags are plain text.</summary>
    public static void Parse(string text, bool bold, bool rich, List<StyledChar> into)
    {
        // Colours of open tags; a small stack in a local array avoids allocating for the common depths.
        Span<Color> colors = stackalloc Color[8];
        int depth = 0, boldDepth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryReadTag(text, i, out int end, out var kind, out var color))
            {
                switch (kind)
                {
                    case TagKind.ColorOpen:
                        if (depth < colors.Length) colors[depth] = color;
                        depth++;
                        break;
                    case TagKind.ColorClose:
                        if (depth > 0) depth--;
                        break;
                    case TagKind.BoldOpen:
                        boldDepth++;
                        break;
                    case TagKind.BoldClose:
                        if (boldDepth > 0) boldDepth--;
                        break;
                }
                i = end;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            Color? current = depth > 0 ? colors[Math.Min(depth, colors.Length) - 1] : null;
            into.Add(new StyledChar(cp, current, bold || boldDepth > 0));
        }
    }

    /// <summary>The length of the tag that starts at start (as <see cref="Parse"/> reads it with rich text on), or 0 when none does.</summary>
    internal static int TagLengthAt(string text, int start) =>
        text[start] == '<' && TryReadTag(text, start, out int end, out _, out _) ? end - start + 1 : 0;

    private enum TagKind { ColorOpen, ColorClose, BoldOpen, BoldClose }

    private static bool TryReadTag(string text, int start, out int end, out TagKind kind, out Color color)
    {
        kind = default;
        color = default;
        end = text.IndexOf('>', start + 1, Math.Min(LongestTag, text.Length - start - 1));
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldOpen; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldClose; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColorClose; return true; }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = body[6..].Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        kind = TagKind.ColorOpen;
        return NamedColors.TryParseHex(value, out color) || NamedColors.TryGet(value, out color);
    }
}
