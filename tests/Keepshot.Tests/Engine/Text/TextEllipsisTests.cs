/*
 * Checks how a text too wide for its space is cut and given an ellipsis. TextFit.WithEllipsis is
 * first called alone, with a measure that counts text elements, so the expected cuts do not depend
 * on a font. Then a real TextLabel draws into a DrawList, and the vertices and quads show how far
 * it reached and how much of the text was drawn.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Text;

public class TextEllipsisTests
{
    /// <summary>
    /// Three emoji held together by two zero-width joiners: eight chars, but a single text element.
    /// </summary>
    private const string Family = "\U0001F469\u200D\U0001F469\u200D\U0001F467";

    /// <summary>Every visible text element one unit wide (tags none), "…" too.</summary>
    private static float Elements(string text) => new StringInfo(Regex.Replace(text, "<[^>]*>", "")).LengthInTextElements;

    /// <summary>
    /// The ellipsis counts towards the width: "abcdef" at 4 keeps three letters and the mark. At
    /// 0.5 not even the mark fits, yet it is still returned. In the tagged case the closing tag
    /// goes with the text that is cut off, and the opening one stays.
    /// </summary>
    public static TheoryData<string, float, bool, string> Cases => new()
    {
        { "abc", 3, false, "abc" },                            // fits: unchanged
        { "abcdef", 4, false, "abc…" },
        { "ab\U0001F600cd", 4, false, "ab\U0001F600…" },       // an emoji is one element, never halved
        { "ab" + Family + "cd", 3, false, "ab…" },             // a joined emoji goes whole or not at all
        { "ab" + Family + "cd", 4, false, "ab" + Family + "…" },
        { "x\u0332y\u0332z\u0332w", 3, false, "x\u0332y\u0332…" }, // letters keep their marks
        { "abc def", 5, false, "abc…" },                       // no space before the mark
        { "abc", 0.5f, false, "…" },
        { "<color=red>abcdef</color>", 4, true, "<color=red>abc…" }, // tags are never cut
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_text_too_wide_is_cut_between_whole_text_elements_and_ends_in_an_ellipsis(string text, float width, bool rich, string expected) =>
        Assert.Equal(expected, TextFit.WithEllipsis(text, width, rich, Elements));

    /// <summary>
    /// Rich text is off, so a name with angle brackets would be drawn as typed. The label is
    /// assigned inside the Load callback, which has to run before it is returned.
    /// </summary>
    private static (TextLabel Label, HeadlessHost Host) NameLabel(string name, bool ellipsis)
    {
        var host = RenderScene.Host(1280, 720);
        TextLabel label = null!;
        host.Load(s =>
        {
            var obj = s.CreateObject("Name");
            obj.AddComponent<RectTransform>();
            label = obj.AddComponent<TextLabel>();
            label.Text = name;
            label.FontSize = 24;
            label.Alignment = TextAlignment.Left;
            label.RichText = false;
            label.Ellipsis = ellipsis;
        });
        return (label, host);
    }

    /// <summary>
    /// Max throws on an empty sequence, so a label that drew nothing fails the test instead of
    /// passing as narrow.
    /// </summary>
    private static float RightmostX(DrawList list) => list.Vertices.ToArray().Max(v => v.X);

    /// <summary>
    /// A quad is two triangles, so six indices.
    /// </summary>
    private static int QuadCount(DrawList list)
    {
        int indices = 0;
        for (int i = 0; i < list.Batches.Count; i++) indices += list.Batches[i].IndexCount;
        return indices / 6;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ellipsis_label_stays_inside_its_rect_and_a_plain_one_runs_over(bool ellipsis)
    {
        // Far too wide on purpose: 32 letters in 220 pixels would leave each less than 7.
        string name = new('W', 32);
        var (label, _) = NameLabel(name, ellipsis);
        var rect = new PixelRect(100, 100, 220, 34);
        var list = new DrawList();
        list.Begin(1280, 720, Color.Black);

        label.DrawInRect(list, rect, scale: 1, alpha: 1);

        int quads = QuadCount(list);
        // Only the drawing is cut; the label's Text still gives the whole name.
        Assert.Equal(name, label.Text);
        if (ellipsis)
        {
            Assert.True(RightmostX(list) <= rect.Right, $"drawn to {RightmostX(list)}, the rect ends at {rect.Right}");
            Assert.InRange(quads, 3, 31); // some of the letters and the mark
        }
        else
        {
            Assert.True(RightmostX(list) > rect.Right);
            Assert.Equal(32, quads);
        }
    }

    [Fact]
    public void A_cut_label_draws_steady_frames_without_allocating_and_a_new_width_cuts_again()
    {
        var (label, _) = NameLabel("Wilhelmina " + Family + " van Oranje-Nassau", ellipsis: true);
        var list = new DrawList();
        int width = 200;
        // Reads the captured width at each call, so assigning the variable changes the rectangle
        // of the next draw.
        int Quads()
        {
            list.Begin(1280, 720, Color.Black);
            label.DrawInRect(list, new PixelRect(0, 0, width, 34), 1, 1);
            return QuadCount(list);
        }
        // Also warms up: the first draw makes the cut, which the measured frames can then reuse.
        int narrow = Quads();

        Assert.Equal(0, SteadyAllocation.Least(_ => Quads(), frames: 10));
        // A cut kept from the narrow rectangle must not be reused, so more quads have to appear.
        width = 1200;
        Assert.True(Quads() > narrow);
    }
}
