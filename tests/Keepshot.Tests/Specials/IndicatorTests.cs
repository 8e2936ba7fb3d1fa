/*
 * Runs a headless match and reads one countdown indicator's remaining time, sprite and label as
 * the host steps. The tests clear the static game state, take the triple-shot indicator from a
 * fresh table and feed it with AddTime. Time and visibility are checked apart: a pause hides the
 * marker and holds its time, a resume lets the time run on unseen, and a further AddTime brings
 * the marker back.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Keepshot.Engine;

namespace Keepshot.Tests.Specials;

[Collection(GameCollection.Name)]
public class IndicatorTests
{
    private static (SpecialsKit.Table Table, BonusIndicatorScript Indicator) StartTable()
    {
        var t = SpecialsKit.Start();
        t.Host.Step();
        return (t, t.Indicators[SpecialsKit.TripleShot]);
    }

    /// <summary>
    /// Shown and Hidden are not opposites: if just the sprite or just the label is enabled, both
    /// return false, so a half-switched marker fails either assertion.
    /// </summary>
    private static bool Shown(BonusIndicatorScript i) => i.myRenderer!.Enabled && i.myTextMesh!.Enabled;
    private static bool Hidden(BonusIndicatorScript i) => !i.myRenderer!.Enabled && !i.myTextMesh!.Enabled;

    [Fact]
    public void An_indicator_counts_down_in_tenths_and_hides_on_the_first_frame_with_no_time_left()
    {
        GameStatics.Reset();
        var (t, indicator) = StartTable();
        Assert.True(Hidden(indicator));

        indicator.AddTime(8f);
        Assert.True(Shown(indicator));
        var texts = new List<string>();
        while (indicator.timeRemaining > 0f)
        {
            t.Host.Step();
            texts.Add(indicator.myTextMesh!.Text);
        }
        Assert.True(Shown(indicator)); // the frame that used up the time still wrote it
        t.Host.Step();
        Assert.True(Hidden(indicator));

        Assert.Equal("8.0", texts[0]); // 7.98 left
        Assert.Equal("0.0", texts[^1]);
        Assert.All(texts, s => Assert.Matches(new Regex(@"^\d+\.\d$"), s));
        var values = texts.Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToList();
        // A frame takes 0.02 s, so about five frames in a row show the same tenth; equal
        // neighbours pass and a rise fails.
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] <= values[i - 1]);
        Assert.Contains("4.0", texts);
    }

    [Fact]
    public void A_second_reward_adds_to_the_time_left()
    {
        GameStatics.Reset();
        var (t, indicator) = StartTable();
        indicator.AddTime(8f);
        t.Host.StepSeconds(3f);

        indicator.AddTime(8f);

        // 8 - 3 + 8 = 13; the wider lower side leaves room for two frames of 0.02 s.
        Assert.InRange(indicator.timeRemaining, 13f - 0.05f, 13f + 0.001f);
        Assert.True(Shown(indicator));
    }

    [Fact]
    public void A_pause_hides_the_indicator_and_the_resume_does_not_show_it_again()
    {
        GameStatics.Reset();
        var (t, indicator) = StartTable();
        indicator.AddTime(8f);
        t.Host.StepSeconds(1f);

        t.Match.Pause.PauseGame(true);
        t.Host.Step();
        float held = indicator.timeRemaining;
        Assert.True(Hidden(indicator));
        t.Host.StepSeconds(2f);
        Assert.Equal(held, indicator.timeRemaining);

        t.Match.Pause.PauseGame(false);
        t.Host.StepSeconds(2f);
        Assert.True(Hidden(indicator));
        Assert.InRange(held - indicator.timeRemaining, 2f - 0.05f, 2f + 0.05f); // the time runs on unseen

        indicator.AddTime(8f);
        Assert.True(Shown(indicator));
        // About 7 s were held, 2 s ran off unseen and 8 s came on top, so about 13 s remain.
        Assert.InRange(indicator.timeRemaining, held - 2f + 8f - 0.05f, held - 2f + 8f + 0.05f);
    }
}
