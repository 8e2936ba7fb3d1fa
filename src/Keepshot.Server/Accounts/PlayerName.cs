using System.Globalization;
using System.Text;
using Keepshot.Server.Api;

namespace Keepshot.Server.Accounts;

/// <summary>
/// The rule for names: trimmed, 1 to 20 characters of letters, digits, space, '-', '_' and '.'.
/// Control, format (bidi overrides, zero-width marks) and line separator characters are refused by name,
/// so that no name can reorder or hide text where it is shown.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 20;
    public const int MaxMarksPerLetter = 3;
    // Far above any valid name: the checks below never walk an unbounded text.
    private const int MaxRawLength = 256;

    public static string Validate(string? raw)
    {
        if (raw is null) throw Refuse("missing_field", "\"name\" is missing.");
        if (raw.Length > MaxRawLength) throw Refuse("name_too_long", $"A name is at most {MaxLength} characters.");
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1])) { i++; continue; }
                throw Refuse("name_invalid_text", "The name holds a broken character (a lone surrogate).");
            }
            switch (CharUnicodeInfo.GetUnicodeCategory(c))
            {
                case UnicodeCategory.Control:
                    throw Refuse("name_control_character", $"A name may not hold control characters (U+{(int)c:X4}).");
                case UnicodeCategory.Format:
                    throw Refuse(IsBidi(c) ? "name_bidi_character" : "name_format_character",
                        IsBidi(c)
                            ? $"A name may not hold characters that change the text direction (U+{(int)c:X4})."
                            : $"A name may not hold invisible format characters (U+{(int)c:X4}).");
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    throw Refuse("name_control_character", $"A name may not hold line breaks (U+{(int)c:X4}).");
            }
        }

        string name = raw.Normalize(NormalizationForm.FormC).Trim();
        if (name.Length == 0) throw Refuse("name_empty", "A name needs at least one character.");
        int count = 0, marksInRow = 0;
        bool afterLetter = false;
        foreach (var rune in name.EnumerateRunes())
        {
            // Letters by category that draw nothing: a name of them would show as blank.
            if (rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0)
                throw Refuse("name_invisible_character", $"A name may not hold characters that draw nothing (U+{rune.Value:X4}).");
            var category = Rune.GetUnicodeCategory(rune);
            bool mark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            bool letter = Rune.IsLetter(rune);
            bool allowed = letter || category == UnicodeCategory.DecimalDigitNumber
                                  || rune.Value is ' ' or '-' or '_' or '.'
                                  || (mark && afterLetter);
            if (!allowed)
                throw Refuse("name_disallowed_character",
                    $"A name is made of letters, digits, spaces, '-', '_' and '.'; U+{rune.Value:X4} is not allowed.");
            marksInRow = mark ? marksInRow + 1 : 0;
            // Scripts need one to three marks on a letter; piles of them only smear over the neighbouring lines.
            if (marksInRow > MaxMarksPerLetter)
                throw Refuse("name_disallowed_character", $"A letter carries at most {MaxMarksPerLetter} combining marks.");
            afterLetter = letter || (mark && afterLetter);
            if (!mark) count++;
        }
        if (count > MaxLength) throw Refuse("name_too_long", $"A name is at most {MaxLength} characters, not {count}.");
        return name;
    }

    private static bool IsBidi(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static ApiException Refuse(string code, string detail) => new(422, code, detail);
}
