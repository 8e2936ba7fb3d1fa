using System.Globalization;
using System.Text;

namespace Keepshot.Desktop;

/// <summary>Text that came from the server, made safe to show and to log: no controls, no invisible format characters, a capped length.</summary>
public static class OnlineText
{
    public static string? Shown(string? text, int maxLength)
    {
        if (text == null) return null;
        var kept = new StringBuilder(Math.Min(text.Length, maxLength * 2));
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                if (kept.Length > 0 && kept[^1] != ' ') kept.Append(' ');
                continue;
            }
            kept.Append(rune.ToString());
            if (kept.Length > maxLength * 2) break;
        }
        return PlayerNames.CutToWholeElements(kept.ToString().Trim(), maxLength).TrimEnd();
    }
}
