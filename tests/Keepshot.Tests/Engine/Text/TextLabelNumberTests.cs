/*
 * Checks that numbers shown by a label read and draw exactly like their formatted texts, and that
 * showing them allocates nothing. The reading tests set numbers and compare Text with
 * NumberFormat. The drawing tests compare vertices with those of a label given the finished
 * string, then measure allocation over many frames after a warm-up. WholeNumberDigitsTests goes a
 * level lower, to the digits and glyph positions that TextLayout produces without a string.
 */
using System.Globalization;
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Text;

/// <summary>A label showing a number (whole, or a countdown's tenths) writes it exactly as the F0 (F1) format does, whenever it is read.</summary>
public class TextLabelNumberTests
{
    /// <summary>
    /// Halves round away from zero, so 2.5 reads "3" and -2.5 reads "-3", while -0.4 reads "0"
    /// without a sign. 0.49999997 must stay "0", although adding 0.5 to it in float arithmetic
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(999999f)]
    [InlineData(2.5f)]
    [InlineData(-0.4f)]
    [InlineData(-2.5f)]
    [InlineData(0.49999997f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_whole_number_reads_as_its_F0_text(float value)
    {
        var label = new SceneObject("l").AddComponent<TextLabel>();
        // Set first, so a label that failed to take the number would still read "old".
        label.Text = "old";
        label.SetWholeNumber(value);
        Assert.Equal(NumberFormat.F0(value), label.Text);
    }

    [Theory]
    [InlineData(999999.94f)]
    [InlineData(2.25f)]
    [InlineData(-0.04f)]
    [InlineData(-2.35f)]
    [InlineData(0.04999f)]
    [InlineData(29.95f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Tenths_read_as_their_F1_text_and_a_whole_number_after_them_as_its_F0(float value)
    {
        var label = new SceneObject("l").AddComponent<TextLabel>();
        // The same value is set as whole, as tenths and as whole again. The label must tell the
        // forms apart; comparing the value alone would make the later calls look like no change.
        label.SetWholeNumber(value);
        label.SetTenths(value);
        Assert.Equal(NumberFormat.F1(value), label.Text);
        label.SetWholeNumber(value);
        Assert.Equal(NumberFormat.F0(value), label.Text);
    }

    [Fact]
    public void Numbers_and_texts_replace_each_other_and_clones_show_the_same()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var template = new SceneObject("t");
        var label = template.AddComponent<TextLabel>();
        label.SetWholeNumber(41.6f);
        // Setting the same number again changes nothing. Text is not read before the clone is
        // made, so the clone has to take over the number itself and not just a text already
        // written.
        label.SetWholeNumber(41.6f);
        var clone = host.Game.Instantiate(template, default).GetComponent<TextLabel>()!;
        Assert.Equal("42", clone.Text);
        label.SetWholeNumber(7f);
        Assert.Equal("7", label.Text);
        label.Text = "Score";
        Assert.Equal("Score", label.Text);
        // 7 was also the last number set, but "Score" has replaced it since, so this call may not
        // be skipped as unchanged.
        label.SetWholeNumber(7f);
        Assert.Equal("7", label.Text);
        // The clone has its own state: the template's later changes do not reach it.
        Assert.Equal("42", clone.Text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(7f)]
    [InlineData(-1000f)]
    [InlineData(-1001f)]
    [InlineData(99999f)]
    [InlineData(100000f)]
    [InlineData(12.5f)]
    [InlineData(1e20f)]
    [InlineData(float.NaN)]
    public void Kept_number_texts_read_as_the_culture_free_formats_write_them(float value)
    {
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), NumberFormat.General(value));
        // The rule behind F0: round halves away from zero, then add 0.0 to turn a negative zero
        // into a plain one. 12.5 gives 13, and -0.4 would give -0 and then 0.
        Assert.Equal((Math.Round((double)value, MidpointRounding.AwayFromZero) + 0.0).ToString("F0", CultureInfo.InvariantCulture), NumberFormat.F0(value));
        // The cast is only meaningful within int's range, so NaN and 1e20 are left out. 12.5 is
        // cut to 12 before it is formatted.
        if (float.IsFinite(value) && MathF.Abs(value) < int.MaxValue)
            Assert.Equal(((int)value).ToString(CultureInfo.InvariantCulture), NumberFormat.General((int)value));
        Assert.Same(NumberFormat.General(42), NumberFormat.General(42f)); // written out once, then kept
        // Unlike F0, the general format keeps the sign of a negative zero.
        Assert.Equal("-0", NumberFormat.General(-0f));
    }

    [Fact]
    public void A_world_label_counting_down_every_frame_draws_without_allocating()
    {
        var host = RenderScene.Host();
        TextLabel label = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            label = s.CreateObject("Health").AddComponent<TextLabel>();
            label.FontSize = 0.5f;
            label.Transform.LocalPosition = new Vector3(1, 1, 0);
        });
        // The same 250 numbers again and again, as a crowd of health labels shows them.
        long bytes = SteadyAllocation.Least(i =>
        {
            // Counts from 1000 down to 751 and starts over. The 500 warm-up frames go through all
            // 250 numbers twice, so none is new when measuring begins.
            label.SetWholeNumber(1000 - i % 250);
            RenderScene.Render(host);
        }, frames: 250, warmUp: 500);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_score_counting_up_through_new_numbers_draws_them_as_their_texts_without_allocating()
    {
        // Drawn alike: the digits laid out without a string are the glyphs of the number's text, sign and all.
        var (host, counting) = DrawnAsTheirTexts("Score", new[] { 0f, -7f, 12.5f, 99_999f, 123_456f, -2_000_001f, 1e20f },
            static (label, v) => label.SetWholeNumber(v), NumberFormat.F0);
        // Every frame a number never shown before, past the range of kept number texts.
        int next = 200_000;
        long bytes = SteadyAllocation.Least(_ =>
        {
            counting.SetWholeNumber(next++);
            RenderScene.Render(host);
        }, frames: 250, warmUp: 300);
        Assert.Equal(0, bytes);
        // The last number shown is next - 1, because of the increment after use. The text is read
        // only after measuring, so the string made for it is not counted.
        Assert.Equal(NumberFormat.F0(next - 1), counting.Text);
    }

    [Fact]
    public void A_countdown_in_tenths_draws_as_its_text_every_frame_without_allocating()
    {
        var (host, counting) = DrawnAsTheirTexts("Timer", new[] { 0f, 9.95f, -0.04f, 12.25f, 1_000_000f },
            static (label, v) => label.SetTenths(v), NumberFormat.F1);
        // A bonus's seconds counting down by a frame's time, shown each frame.
        float left = 300f;
        long bytes = SteadyAllocation.Least(_ =>
        {
            // At 60 frames a second a tenth lasts about six frames, so the run has frames that
            // repeat the text and frames that change it.
            left -= 1f / 60f;
            counting.SetTenths(left);
            RenderScene.Render(host);
        }, frames: 250, warmUp: 300);
        Assert.Equal(0, bytes);
        // Read after the measurement, so that building this string does not count against the
        // frames.
        Assert.Equal(NumberFormat.F1(left), counting.Text);
    }

    /// <summary>
    /// A label set through <paramref name="set"/> beside one given the number's text: each value must draw the same
    /// vertices both ways. Returns the host with the set label left showing, for the allocation half of a test.
    /// </summary>
    private static (HeadlessHost Host, TextLabel Counting) DrawnAsTheirTexts(
        string name, float[] values, Action<TextLabel, float> set, Func<float, string> text)
    {
        var host = RenderScene.Host();
        TextLabel counting = null!, written = null!;
        // Both labels keep the same default position and get the same size, so equal texts must
        // give equal vertices.
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            counting = s.CreateObject(name).AddComponent<TextLabel>();
            written = s.CreateObject("Text").AddComponent<TextLabel>();
            counting.FontSize = written.FontSize = 0.5f;
        });
        foreach (float v in values)
        {
            set(counting, v);
            written.Text = text(v);
            // One label is enabled at a time, so each render holds the vertices of that label
            // alone. They are copied into arrays, so the second render cannot alter the first
            // result.
            counting.Enabled = true;
            written.Enabled = false;
            var a = RenderScene.Render(host).Vertices.ToArray();
            counting.Enabled = false;
            written.Enabled = true;
            var b = RenderScene.Render(host).Vertices.ToArray();
            Assert.Equal(a.Length, b.Length);
            Assert.True(a.AsSpan().SequenceEqual(b), $"{v} is drawn as its text");
        }
        // Leaves only the counting label on; otherwise the caller would measure the written one as
        // well.
        counting.Enabled = true;
        written.Enabled = false;
        return (host, counting);
    }
}

/// <summary>The digits a laid-out number is written with are those the F0 format writes, on the short way and the long.</summary>
public class WholeNumberDigitsTests
{
    /// <summary>
    /// 999999999999999 and 1e15 are neighbours with 15 and 16 digits, and NaN and infinity have no
    /// digits at all.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(7.0)]
    [InlineData(10.0)]
    [InlineData(1234567.0)]
    [InlineData(999999999999999.0)]
    [InlineData(1e15)]
    [InlineData(-42.0)]
    [InlineData(2.5)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Digits_are_those_F0_writes(double number)
    {
        // Room to spare, as the longest case has 16 characters. Only the first length characters
        // count; the rest of the buffer is ignored.
        Span<char> into = stackalloc char[48];
        Assert.True(TextLayout.WriteWholeNumber(number, into, out int length));
        Assert.Equal(number.ToString("F0", CultureInfo.InvariantCulture), new string(into[..length]));
    }

    /// <summary>
    /// The digits follow the platform's F0, which writes "-0" here. NumberFormat.F0 differs,
    /// because it drops the sign before formatting.
    /// </summary>
    [Fact]
    public void Negative_zero_keeps_its_sign() => Digits_are_those_F0_writes(-0.0);

    /// <summary>
    /// 9081726354 contains each of the ten digits once, so every digit glyph of the bold font is
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(7.0, false)]
    [InlineData(1174.0, false)]
    [InlineData(9081726354.0, true)]
    [InlineData(-42.0, true)]
    public void A_number_is_laid_out_as_its_text_is(double number, bool bold)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets");
        using var regular = Font.FromFile(Path.Combine(folder, FontLibrary.RegularFile));
        using var boldFont = Font.FromFile(Path.Combine(folder, FontLibrary.BoldFile));
        var asNumber = new TextLayout();
        var asText = new TextLayout();
        // Twice: the second number is laid out through the digit tables the first one filled.
        for (int round = 0; round < 2; round++)
        {
            // The second round lays out number + 1: 8 after 7, or -41 after -42. True means that
            // the number was laid out from its digits.
            Assert.True(asNumber.UpdateWholeNumber(number + round, bold, regular, boldFont));
            asText.Update((number + round).ToString("F0", CultureInfo.InvariantCulture), bold, false, regular, boldFont);
            Assert.Equal(asText.Glyphs.Count, asNumber.Glyphs.Count);
            for (int i = 0; i < asText.Glyphs.Count; i++)
            {
                // The same Font object, not merely an equal one: bold numbers must use the bold
                // font, as bold text does.
                Assert.Same(asText.Glyphs[i].Font, asNumber.Glyphs[i].Font);
                Assert.Equal(asText.Glyphs[i].Glyph, asNumber.Glyphs[i].Glyph);
                // Positions are compared bit by bit. Widths added up in another way could differ
                // in the last place, and the drawn vertices would then no longer be identical.
                Assert.Equal(BitConverter.SingleToInt32Bits(asText.Glyphs[i].X), BitConverter.SingleToInt32Bits(asNumber.Glyphs[i].X));
            }
            Assert.Equal(BitConverter.SingleToInt32Bits(asText.Width), BitConverter.SingleToInt32Bits(asNumber.Width));
            Assert.Equal(asText.LineCount, asNumber.LineCount);
            Assert.Equal(asText.Ascent, asNumber.Ascent);
        }
    }
}
