/*
 * Drives the pause menu through queued keyboard, gamepad and focus input, and checks when it
 * opens, when it refuses and how it resumes. Input takes effect only when the host steps, so each
 * helper or test queues first and steps after. A resume is not immediate: IsResuming is set and a
 * countdown runs while IsPaused stays true, and play goes on when it ends. StepSeconds and the
 * match clock count scaled seconds, while a default frame is 1/60 s of real time.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Match;

[Collection(GameCollection.Name)]
public class PauseMenuTests
{
    /// <summary>Scaled seconds over which the shots after a resume are recorded.</summary>
    private const double Window = 6.0;

    /// <summary>
    /// Key down and key up are queued for the same frame, so the key is not left held and the next
    /// call counts as a new press.
    /// </summary>
    private static void PressEscape(MatchKit.Match m)
    {
        m.Host.Input.QueueKey(Key.Escape, true);
        m.Host.Input.QueueKey(Key.Escape, false);
        m.Host.Step();
    }

    private static MatchKit.Match MatchWithMenu(int cannons = 2, float[]? intervals = null)
    {
        var m = MatchKit.Start(new MatchKit.Options
        {
            Cannons = cannons,
            FireIntervals = intervals ?? new[] { 0.5f },
            WithPauseMenu = true,
        });
        // The first frame runs before any input, so the menu has started by the time a test
        // presses a key.
        m.Host.Step();
        return m;
    }

    [Fact]
    public void Escape_pauses_and_a_second_press_resumes_after_a_countdown()
    {
        GameStatics.Reset();
        var m = MatchWithMenu();
        var walker = m.SpawnEnemy(new Vector2(0f, -6f), speed: 1f);
        m.Host.StepSeconds(0.5f);

        PressEscape(m);
        Assert.True(m.Menu!.IsPaused);
        Assert.True(m.MenuPanel!.GetBool(PanelFlags.IsOpen));
        // The position is taken while paused and serves as the reference until the countdown is
        // over.
        var held = walker.Transform.Position;

        PressEscape(m);
        Assert.True(m.Menu.IsResuming);
        Assert.False(m.MenuPanel.GetBool(PanelFlags.IsOpen));
        Assert.Equal("2", m.Menu.countdownText!.Text);
        // At 1.5 s the text has gone from 2 to 1. The further second below brings the total to 2.5
        // s, past the end of the countdown.
        m.Host.StepSeconds(1.5f);
        Assert.Equal("1", m.Menu.countdownText.Text);
        Assert.Equal(held, walker.Transform.Position); // still paused while the countdown runs

        m.Host.StepSeconds(1f);
        Assert.False(m.Menu.IsPaused);
        Assert.False(m.Menu.countdownText.Enabled);
        Assert.NotEqual(held, walker.Transform.Position);
        Assert.All(m.Cannons, c => Assert.True(c.isFiring));
    }

    [Fact]
    public void A_gamepad_start_button_pauses_too()
    {
        GameStatics.Reset();
        var m = MatchWithMenu();
        m.Host.Input.QueueGamepadAdded(1, "pad");
        // The pad is announced one frame ahead, so it is known when its button arrives.
        m.Host.Step();
        m.Host.Input.QueueGamepadButton(1, GamepadButton.Start, true);
        m.Host.Step();
        Assert.True(m.Menu!.IsPaused);
    }

    [Theory]
    [InlineData(0.55f, 0.39f, 0.24f)]
    [InlineData(2.5f, 0.3f, 0.3f)] // slower than any fortress level: the countdown must still outlast it
    public void A_burst_of_pause_and_resume_presses_leaves_every_cannon_firing_at_its_own_interval(float first, float second, float third)
    {
        GameStatics.Reset();
        float[] intervals = { first, second, third };
        var m = MatchWithMenu(cannons: 3, intervals);
        m.Host.StepSeconds(0.3f);
        // Waits for the next shot of the first cannon, the slowest in both cases, so that the
        // presses fall into its longest wait.
        int shots = MatchKit.Match.Launched(m.Cannons[0]);
        while (MatchKit.Match.Launched(m.Cannons[0]) == shots) m.Host.Step(); // the slowest cannon's wait has just begun

        // The number is even on purpose: odd presses pause or stop a countdown, even ones start a
        // resume, so the eighth leaves the menu resuming. Each round takes three frames, 24 in
        // all, or 0.4 real seconds.
        for (int press = 0; press < 8; press++)
        {
            PressEscape(m);
            m.Host.Step(2); // eight presses within half a second
        }
        Assert.True(m.Menu!.IsResuming);
        while (m.Menu.IsPaused) m.Host.Step();

        var launches = m.Cannons.Select(_ => new List<double>()).ToArray();
        // The baseline is read once the pause has ended, so earlier shots are not recorded as
        // launches.
        var counts = m.Cannons.Select(MatchKit.Match.Launched).ToArray();
        double end = m.Clock.Time + Window;
        while (m.Clock.Time < end)
        {
            m.Host.Step();
            for (int i = 0; i < m.Cannons.Count; i++)
            {
                int now = MatchKit.Match.Launched(m.Cannons[i]);
                // A larger jump would mean that several firing loops survived the burst and shoot
                // side by side.
                Assert.True(now - counts[i] <= 1, "one ball per shot, one shot per frame at most");
                if (now > counts[i]) launches[i].Add(m.Clock.Time);
                counts[i] = now;
            }
        }

        for (int i = 0; i < m.Cannons.Count; i++)
        {
            // One shot fewer than the whole intervals in the window is allowed, for the wait
            // before the first. At 0.55 s, 6 / 0.55 gives 10, so at least 9; at 2.5 s it gives 2,
            // so at least 1.
            Assert.True(launches[i].Count >= (int)(Window / intervals[i]) - 1, $"cannon {i + 1} fired {launches[i].Count} times");
            for (int j = 1; j < launches[i].Count; j++)
                Assert.InRange(launches[i][j] - launches[i][j - 1], intervals[i] - 1e-4, intervals[i] + 0.021);
        }
    }

    [Fact]
    public void The_menu_stays_shut_after_a_catch_and_while_the_offer_counts()
    {
        GameStatics.Reset();
        var m = MatchWithMenu();
        m.Catch(0);
        PressEscape(m);
        Assert.False(m.Menu!.IsPaused);

        // The offer opens some time after the catch, so the refusal is checked in both phases:
        // right after the catch and while the offer counts.
        m.Host.StepSeconds(2.5f);
        Assert.True(m.Offer.IsCounting);
        PressEscape(m);
        // Calling Pause directly goes round the key handling, so the menu has to refuse here as
        // well.
        m.Menu.Pause();
        Assert.False(m.Menu.IsPaused);
        Assert.False(m.MenuPanel!.GetBool(PanelFlags.IsOpen));
    }

    [Fact]
    public void The_menu_stays_shut_while_an_offer_counts_even_without_a_catch()
    {
        GameStatics.Reset();
        var m = MatchWithMenu();
        // No cannon was caught, which shows that the counting offer is enough to block the menu;
        // stopping it lifts the block.
        m.Offer.StartCounting();
        PressEscape(m);
        Assert.False(m.Menu!.IsPaused);

        m.Offer.StopCounting();
        PressEscape(m);
        Assert.True(m.Menu.IsPaused);
    }

    [Fact]
    public void The_menu_opens_again_only_once_the_continue_has_resumed_play()
    {
        GameStatics.Reset();
        var m = MatchWithMenu();
        var walker = m.SpawnEnemy(new Vector2(0f, -6f), speed: 1f);
        m.CatchAndOpenOffer();
        m.Offer.ClosePanelAndClearGameField();

        m.Host.StepSeconds(0.5f);
        PressEscape(m); // inside the one-second freeze
        Assert.False(m.Menu!.IsPaused);

        // Together with the half second above this makes 1.5 s, beyond the one-second freeze.
        m.Host.StepSeconds(1f);
        PressEscape(m);
        Assert.True(m.Menu.IsPaused);
        var held = walker.Transform.Position;
        m.Host.StepSeconds(1f);
        Assert.Equal(held, walker.Transform.Position);
    }

    [Fact]
    public void A_window_out_of_focus_pauses_the_match_stops_a_resume_countdown_and_waits_for_the_player()
    {
        GameStatics.Reset();
        var m = MatchWithMenu();
        var walker = m.SpawnEnemy(new Vector2(0f, -6f), speed: 1f);
        m.Host.StepSeconds(0.5f);

        m.Host.Input.QueueFocus(false);
        m.Host.Step();
        Assert.True(m.Menu!.IsPaused);
        Assert.True(m.MenuPanel!.GetBool(PanelFlags.IsOpen));
        var held = walker.Transform.Position;

        m.Host.Input.QueueFocus(true); // back in front: still paused until the player resumes
        // Three seconds are longer than the countdown, so a resume started by the returning focus
        // would have finished and moved the enemy.
        m.Host.StepSeconds(3f);
        Assert.True(m.Menu.IsPaused);
        Assert.Equal(held, walker.Transform.Position);

        PressEscape(m);
        Assert.True(m.Menu.IsResuming);
        m.Host.Input.QueueFocus(false); // gone again during the countdown: back to the panel
        m.Host.Step();
        Assert.False(m.Menu.IsResuming);
        Assert.True(m.MenuPanel.GetBool(PanelFlags.IsOpen));
        // The same wait shows that the interrupted countdown does not go on behind the open panel.
        m.Host.StepSeconds(3f);
        Assert.True(m.Menu.IsPaused);
        Assert.Equal(held, walker.Transform.Position);

        // Focus and key are queued for one frame, with the focus first, so the press reaches a
        // window that is in front again.
        m.Host.Input.QueueFocus(true);
        PressEscape(m);
        m.Host.StepSeconds(3f);
        Assert.False(m.Menu.IsPaused);
        Assert.NotEqual(held, walker.Transform.Position);
    }
}
