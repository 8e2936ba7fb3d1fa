namespace Keepshot.Engine;

/// <summary>Rules for text that goes into the store file: keys, names and ids from callers we don't control.</summary>
public static class StoredText
{
    /// <summary>True for non-empty text of at most maxLength chars that is well-formed UTF-16
    /// (a lone surrogate would come back from the file as a different string).</summary>
    public static bool IsValid(string? text, int maxLength)
    {
        if (text is null || text.Length == 0 || text.Length > maxLength) return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>A short description of the text for a log line (long keys are cut).</summary>
    public static string Describe(string? text) => text switch
    {
        null => "no text",
        { Length: 0 } => "empty text",
        { Length: > 40 } => $"'{text[..40]}…' ({text.Length} characters)",
        _ => $"'{text}'",
    };

    /// <summary>An exception's message without its closing full stop, to sit inside a log sentence.</summary>
    public static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');
}
