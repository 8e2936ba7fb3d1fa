/*
 * Drives a TextLabel through SetWholeNumber and reads Text back: once per awkward value on a lone
 * label, then through a sequence of mixed writes on a template and its clone.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Rendering;

/// <summary>A label showing a whole number writes it exactly as the F0 format does, whenever it is read.</summary>
public class TextLabelNumberTests
{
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
        // Starting from another text makes the check fail if SetWholeNumber leaves the label
        // unchanged.
        label.Text = "old";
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
        label.SetWholeNumber(41.6f);
        var clone = host.Game.Instantiate(template, default).GetComponent<TextLabel>()!;
        Assert.Equal("42", clone.Text);
        label.SetWholeNumber(7f);
        Assert.Equal("7", label.Text);
        label.Text = "Score";
        Assert.Equal("Score", label.Text);
        // 7 was also the last number set, so a label that skipped repeated numbers without
        // noticing the text written in between would still read "Score".
        label.SetWholeNumber(7f);
        Assert.Equal("7", label.Text);
        Assert.Equal("42", clone.Text);
    }
}
