using System.Globalization;
using System.Text;

namespace Keepshot.Desktop;

/// <summary>
/// Display names that come from outside the game (the system's user name), made fit to store and to show:
/// no controls, no invisible format characters (bidi overrides and isolates, marks, byte-order marks) that
/// could turn the rows of a board around, no broken surrogate halves, runs of spaces as one, and at most
/// <see cref="MaxLength"/> UTF-16 units cut between whole text elements, so an emoji or a letter with its
/// accents is kept whole or left out whole.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 32;
    public const string Fallback = "Player";

    private const char ZeroWidthJoiner = '\u200D';
    private const char ZeroWidthNonJoiner = '\u200C';

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Fallback;
        var kept = new StringBuilder(name.Length);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                // Tags and other format characters live beyond the first plane too.
                if (CharUnicodeInfo.GetUnicodeCategory(char.ConvertToUtf32(c, name[i + 1])) != UnicodeCategory.Format)
                    kept.Append(c).Append(name[i + 1]);
                i++;
                continue;
            }
            switch (char.GetUnicodeCategory(c))
            {
                case UnicodeCategory.Surrogate:
                    break; // half of a pair: nothing a font can draw, and the store would not keep it
                case UnicodeCategory.Control:
                    if (char.IsWhiteSpace(c)) AppendSpace(kept);
                    break;
                case UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    AppendSpace(kept);
                    break;
                case UnicodeCategory.Format:
                    // The joiners are kept where they join: inside emoji sequences and the words of some scripts.
                    if (c is ZeroWidthJoiner or ZeroWidthNonJoiner && JoinsTwo(kept, name, i)) kept.Append(c);
                    break;
                default:
                    kept.Append(c);
                    break;
            }
        }
        string cleaned = Compose(kept.ToString().TrimEnd());
        string cut = CutToWholeElements(cleaned, MaxLength).TrimEnd();
        return cut.Length == 0 ? Fallback : cut;
    }

    /// <summary>Longest name the online server takes.</summary>
    public const int ServerMaxLength = 20;

    /// <summary>
    /// A name the online server takes: letters, digits, spaces, '-', '_' and '.', at most
    /// <see cref="ServerMaxLength"/> characters, trimmed; anything else is left out (accents are kept on
    /// their letters by the composed form). Nothing left: <see cref="Fallback"/>.
    /// </summary>
    public static string ForServer(string? name)
    {
        string clean = Clean(name);
        var kept = new StringBuilder(clean.Length);
        foreach (char c in clean)
        {
            if (char.IsLetterOrDigit(c) || c is '-' or '_' or '.') kept.Append(c);
            else if (c == ' ' && kept.Length > 0 && kept[^1] != ' ') kept.Append(' ');
        }
        string result = kept.ToString().Trim();
        if (result.Length > ServerMaxLength) result = result[..ServerMaxLength].TrimEnd();
        return result.Length == 0 ? Fallback : result;
    }

    /// <summary>The longest start of text that ends between text elements and has at most maxLength UTF-16 units.</summary>
    public static string CutToWholeElements(string text, int maxLength)
    {
        if (text.Length <= maxLength) return text;
        int end = 0;
        while (end < text.Length)
        {
            int next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > maxLength) break;
            end = next;
        }
        return text[..end];
    }

    private static void AppendSpace(StringBuilder kept)
    {
        if (kept.Length > 0 && kept[^1] != ' ') kept.Append(' ');
    }

    private static bool JoinsTwo(StringBuilder kept, string name, int at) =>
        kept.Length > 0 && kept[^1] != ' ' && at + 1 < name.Length &&
        char.GetUnicodeCategory(name[at + 1]) is not (UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.SpaceSeparator);

    /// <summary>Composed form, so the same name typed two ways is one name on the boards.</summary>
    private static string Compose(string text)
    {
        try { return text.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { return text; }
    }
}
