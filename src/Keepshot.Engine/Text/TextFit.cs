using System.Globalization;

namespace Keepshot.Engine;

/// <summary>Cuts a one-line text to a width with "…", between whole text elements (grapheme clusters).</summary>
public static class TextFit
{
    public const string EllipsisMark = "…";

    /// <summary>
    /// The text as it is when it fits, else its longest start that fits together with "…" (spaces before the
    /// mark dropped), or "…" alone. measure gives a candidate's width; it is called a few times (a binary search).
    /// With rich text, tags are never cut and count as one piece.
    /// </summary>
    public static string WithEllipsis(string text, float maxWidth, bool rich, Func<string, float> measure)
    {
        if (measure(text) <= maxWidth) return text;
        var cuts = CutPoints(text, rich);
        // Keep the first cuts[k] characters for the largest k that fits; the last cut, the whole text, is known not to.
        int lo = 0, hi = cuts.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(Candidate(text, cuts[mid])) <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return Candidate(text, cuts[lo]);
    }

    /// <summary>Where the text may be cut: 0, and the end of every text element (or tag); the last is the whole text.</summary>
    private static List<int> CutPoints(string text, bool rich)
    {
        var cuts = new List<int> { 0 };
        int at = 0;
        while (at < text.Length)
        {
            int tag = rich ? RichText.TagLengthAt(text, at) : 0;
            at += tag > 0 ? tag : StringInfo.GetNextTextElementLength(text, at);
            cuts.Add(at);
        }
        return cuts;
    }

    private static string Candidate(string text, int length) => text[..length].TrimEnd() + EllipsisMark;
}
