/*
 * Checks how label text with colour and bold tags is parsed into styled characters. Runs calls
 * RichText.Parse and joins neighbours of the same style into short strings, so that the table of
 * cases can state a whole result in a line.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Text;

public class RichTextTests
{
    private static readonly Color Orange = new(1, 165 / 255f, 0);

    /// <summary>The parsed text as runs: "text|colour" with colour "-" for the label's own.</summary>
    private static List<string> Runs(string text, bool rich = true)
    {
        var chars = new List<StyledChar>();
        RichText.Parse(text, bold: false, rich, chars);
        var runs = new List<string>();
        string? current = null;
        var sb = new System.Text.StringBuilder();
        foreach (var c in chars)
        {
            // Two decimals hide the rounding of byte colours: alpha 80 in hex is 128 / 255 =
            // 0.50196 and prints as 0.5.
            string style = (c.Color is { } col ? $"{col.R:0.##},{col.G:0.##},{col.B:0.##},{col.A:0.##}" : "-") + (c.Bold ? "b" : "");
            // A run ends where the style changes. At the first character nothing has been gathered
            // yet, so no empty run is added.
            if (style != current && sb.Length > 0)
            {
                runs.Add($"{sb}|{current}");
                sb.Clear();
            }
            current = style;
            // A code point above U+FFFF becomes two chars here.
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }
        // No change of style follows the last run, so it is added here; an empty text gives no
        // runs.
        if (sb.Length > 0) runs.Add($"{sb}|{current}");
        return runs;
    }

    /// <summary>
    /// Colours nest: after the inner close the outer red returns. An unclosed colour lasts to the
    /// end, and colour names ignore case. An unknown colour's opening tag stays as text, while a
    /// closing colour tag disappears even with nothing to close.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain", new[] { "plain|-" } },
        { "a<color=red>b</color>c", new[] { "a|-", "b|1,0,0,1", "c|-" } },
        { "<color=#00FF0080>half</color>", new[] { "half|0,1,0,0.5" } },
        { "<COLOR=Orange>x", new[] { $"x|{Orange.R:0.##},{Orange.G:0.##},{Orange.B:0.##},1" } },
        { "left <color=#0000ff>unclosed to the end", new[] { "left |-", "unclosed to the end|0,0,1,1" } },
        { "<color=red>r<color=blue>b</color>r</color>", new[] { "r|1,0,0,1", "b|0,0,1,1", "r|1,0,0,1" } },
        { "a <size=3>b</size> <i>c", new[] { "a <size=3>b</size> <i>c|-" } },
        { "<color=nocolour>x</color>", new[] { "<color=nocolour>x|-" } },
        { "2 < 3 > 1", new[] { "2 < 3 > 1|-" } },
        { "x<b>y</b>", new[] { "x|-", "y|-b" } },
        { "</color>stray close", new[] { "stray close|-" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_colour_runs_and_unknown_tags_stay_text(string text, string[] expected) =>
        Assert.Equal(expected, Runs(text));

    [Fact]
    public void With_rich_text_off_tags_are_text() =>
        Assert.Equal(new[] { "<color=red>r</color>|-" }, Runs("<color=red>r</color>", rich: false));
}
