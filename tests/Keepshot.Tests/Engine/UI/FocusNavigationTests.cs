/*
 * Checks how keyboard and gamepad move a focus among the controls of a canvas, and how that focus
 * shows, hides, repeats and presses. Each test builds a canvas through the shared kit, feeds keys,
 * stick pushes or clicks into a headless host, and reads the focus state, the slider value or the
 * click counts. The first key or pad press after the focus was hidden only reveals it, so many
 * tests spend one press before the one they are about. Focus scopes decide which controls take
 * part and what going back does.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.NavKit;

namespace Keepshot.Tests.Engine.UI;

public class FocusNavigationTests
{
    /// <summary>
    /// Counts clicks by button name, and a button that was not clicked is expected to read 0. The
    /// test framework makes a new instance for each test case, so counts do not carry over.
    /// </summary>
    private readonly Dictionary<string, int> _clicks = new();

    /// <summary>
    /// Three rows, made out of order: A B C on top (C taller, same middle), D and E in the middle with a
    /// switched-off G between them, F at the bottom under E; plus an inactive, a shrunk-to-nothing and a
    /// canvas-group-locked control that must never take the focus.
    /// </summary>
    private HeadlessHost Grid() => Host(canvas =>
    {
        // Here y grows upwards, so the row at 800 is read first. The buttons are created out of
        // reading order so that creation order cannot pass for it.
        Button(canvas, "F", 800, 200, clicks: _clicks);
        // C spans 780 to 920, so its middle is 850 like its neighbours' although its top and
        // bottom differ. Ordering by an edge alone could put it in a row of its own.
        Button(canvas, "C", 900, 780, 100, 140, _clicks);
        Button(canvas, "A", 100, 800, clicks: _clicks);
        Button(canvas, "E", 900, 500, clicks: _clicks);
        Button(canvas, "B", 500, 800, clicks: _clicks);
        Button(canvas, "D", 100, 500, clicks: _clicks);
        Button(canvas, "G", 500, 500, clicks: _clicks).Interactable = false;
        Button(canvas, "Hidden", 1300, 800).SceneObject.SetActive(false);
        Button(canvas, "Shrunk", 1300, 500).SceneObject.Transform.LocalScale = new Vector3(0, 0, 1);
        var locked = UiKit.Box(canvas, "Locked", 1300, 200, 200, 200).SceneObject;
        // The lock sits on the parent group while the button inside stays interactable itself, so
        // its ancestors have to be looked at too.
        locked.AddComponent<CanvasGroup>().Interactable = false;
        Button(locked, "InLocked", 0, 0);
    });

    [Fact]
    public void Tab_walks_the_usable_controls_in_reading_order_and_Shift_Tab_walks_back()
    {
        var host = Grid();
        Press(host, Key.Tab); // the first key only shows the focus
        var seen = new List<string?> { FocusedName(host) };
        // Five presses go from A to F and the sixth wraps round to A, giving seven names with the
        // first.
        for (int i = 0; i < 6; i++)
        {
            Press(host, Key.Tab);
            seen.Add(FocusedName(host));
        }
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "F", "A" }, seen);

        // The focus is on A again, so stepping back has to wrap to F. The other Shift key is used
        // for the next step, as both must count.
        Press(host, Key.Tab, held: Key.LeftShift);
        Assert.Equal("F", FocusedName(host));
        Press(host, Key.Tab, held: Key.RightShift);
        Assert.Equal("E", FocusedName(host));
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "F" }, host.Game.UI.Focus.Candidates.Select(c => c.SceneObject.Name));
    }

    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Right, "C")]
    [InlineData("C", Key.Right, "C")] // nothing further right: the focus stays
    [InlineData("A", Key.Down, "D")]
    [InlineData("D", Key.Right, "E")] // past the switched-off G
    [InlineData("E", Key.Left, "D")]
    [InlineData("E", Key.Up, "C")]
    [InlineData("D", Key.Down, "F")]
    [InlineData("F", Key.Up, "E")]    // straight above beats the nearer-by-middle D
    [InlineData("C", Key.Down, "E")]
    public void An_arrow_moves_to_the_nearest_control_that_way(string from, Key arrow, string expected)
    {
        var host = Grid();
        // Without this press the arrow below would only reveal the focus and not move it.
        Press(host, Key.Tab);
        var focus = host.Game.UI.Focus;
        focus.Focus(focus.Candidates.Single(c => c.SceneObject.Name == from));
        Press(host, arrow);
        Assert.Equal(expected, FocusedName(host));
        // Moving the focus must not press anything on the way.
        Assert.All(_clicks.Values, n => Assert.Equal(0, n));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_focused_button_but_the_first_key_only_shows_it(Key key)
    {
        var host = Grid();
        Press(host, key);
        Assert.True(host.Game.UI.Focus.IsShown);
        Assert.Equal("A", FocusedName(host));
        Assert.Equal(0, _clicks["A"]);

        // The focus is visible now, so this arrow moves from A to B and the same key then presses
        // B, leaving A's count at zero.
        Press(host, Key.Right);
        Press(host, key);
        Assert.Equal(1, _clicks["B"]);
        Assert.Equal(0, _clicks["A"]);
    }

    [Fact]
    public void A_gamepad_moves_with_its_d_pad_and_stick_one_step_a_push_and_presses_with_A()
    {
        var host = Grid();
        AddPad(host);
        PressPad(host, GamepadButton.DPadRight); // shows the focus on A
        PressPad(host, GamepadButton.DPadRight);
        Assert.Equal("B", FocusedName(host));

        // A push held for less than the repeat delay moves one step, however many frames it lasts.
        host.Input.QueueGamepadAxis(Pad, GamepadAxis.LeftX, -0.9f);
        host.Step(15);
        // Back at rest, the stick is ready for a new push; without this the next one would overlap
        // the old.
        host.Input.QueueGamepadAxis(Pad, GamepadAxis.LeftX, 0f);
        host.Step();
        Assert.Equal("A", FocusedName(host));

        host.Input.QueueGamepadAxis(Pad, GamepadAxis.LeftY, -0.9f); // down
        host.Step(2);
        host.Input.QueueGamepadAxis(Pad, GamepadAxis.LeftY, 0f);
        host.Step();
        Assert.Equal("D", FocusedName(host));

        PressPad(host, GamepadButton.South);
        Assert.Equal(1, _clicks["D"]);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        var host = Host(canvas =>
        {
            // A row of eight leaves room for the expected moves, so the end of the row cannot be
            // what stops them.
            for (int i = 0; i < 8; i++) Button(canvas, "R" + i, 100 + i * 200, 500);
        });
        Press(host, Key.Tab);
        host.Input.QueueKey(Key.Right, true);
        host.Step();
        Assert.Equal("R1", FocusedName(host));
        // Stops just short of the first repeat, when only the move made by the press itself may
        // have happened.
        host.StepSeconds(NavRepeat.FirstDelay - 0.05f);
        Assert.Equal("R1", FocusedName(host));
        // Passes the first delay and two more intervals, with a little to spare. Repeats fall at
        // the delay and one and two intervals later, so three moves lead from R1 to R4.
        host.StepSeconds(0.05f + 2 * NavRepeat.Interval + 0.01f);
        Assert.Equal("R4", FocusedName(host));
        host.Input.QueueKey(Key.Right, false);
        // A second without the key shows that releasing it ends the repeating.
        host.Step(60);
        Assert.Equal("R4", FocusedName(host));
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_and_the_next_key_brings_it_back_where_it_was()
    {
        var host = Grid();
        Assert.False(host.Game.UI.Focus.IsShown);
        Assert.Null(host.Game.UI.Focus.Focused);
        Press(host, Key.Right);
        Press(host, Key.Right);
        var b = host.Game.UI.Focus.Focused!;
        Assert.Equal("B", b.SceneObject.Name);
        Assert.True(b.IsFocused);

        Click(host, 1800, 50); // on nothing
        Assert.False(host.Game.UI.Focus.IsShown);
        Assert.Null(host.Game.UI.Focus.Focused);
        Assert.False(b.IsFocused);
        // The area drawn while the focus is hidden is the baseline; the same controls drawn with
        // the focus must cover more, whatever the outline looks like.
        float hiddenArea = UiKit.Area(UiKit.Draw(host));

        Press(host, Key.Down);
        Assert.Equal("B", FocusedName(host)); // shown again, not moved
        Assert.True(UiKit.Area(UiKit.Draw(host)) > hiddenArea + 4 * 100, "the outline is drawn around the focus");
    }

    [Fact]
    public void Focus_leaves_a_control_that_stops_being_usable_for_the_nearest_one()
    {
        var host = Grid();
        Press(host, Key.Tab);
        Press(host, Key.Down); // A → D
        var d = host.Game.UI.Focus.Focused!;
        ((InterfaceButton)d).Interactable = false;
        // The focus is moved on while the host steps, not at the moment the control is switched
        // off.
        host.Step();
        // A is 300 above D, while E is 800 to the right and F further off than A as well.
        Assert.Equal("A", FocusedName(host)); // D's nearest neighbour
        Assert.False(d.IsFocused);
    }

    /// <summary>
    /// Whole-number sliders move by 1, so two presses take 2 to 4. The others move by a tenth of
    /// their range: 0.1 on 0 to 1, so two presses take 0.5 to 0.7, and 2 on 10 to 30, so one takes
    /// 12 to 10.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 5f, 2f, Key.Right, 2, 4f)]
    [InlineData(true, 0f, 5f, 2f, Key.Left, 5, 0f)]   // stops at the minimum
    [InlineData(false, 0f, 1f, 0.5f, Key.Right, 2, 0.7f)]
    [InlineData(false, 10f, 30f, 12f, Key.Left, 1, 10f)]
    public void Left_and_right_step_a_focused_slider(bool whole, float min, float max, float start, Key arrow, int presses, float expected)
    {
        Slider slider = null!;
        var host = Host(canvas =>
        {
            slider = UiKit.Box(canvas, "Slider", 100, 500, 400, 40).SceneObject.AddComponent<Slider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
            slider.Value = start;
            Button(canvas, "Above", 100, 800);
        });
        // Showing the focus first makes the first arrow count as a step of the slider.
        host.Game.UI.Focus.Show();
        host.Game.UI.Focus.Focus(slider);
        for (int i = 0; i < presses; i++) Press(host, arrow);
        Assert.Equal(expected, slider.Value, 4);
        // Left and right belong to the slider even at its minimum, where further presses must not
        // carry the focus away.
        Assert.Same(slider, host.Game.UI.Focus.Focused);

        Press(host, Key.Up); // up and down still move on
        Assert.Equal("Above", FocusedName(host));
    }

    [Fact]
    public void The_focus_frame_of_a_slider_goes_round_its_knob_where_the_knob_stands_out_of_the_track()
    {
        Slider slider = null!;
        var host = Host(canvas =>
        {
            var track = UiKit.Box(canvas, "Slider", 100, 500, 400, 40);
            slider = track.SceneObject.AddComponent<Slider>();
            slider.MaxValue = 5;
            // The knob runs from -12 to 52 against a track of 0 to 40, so it stands out by 12
            // above and below.
            slider.HandleRect = UiKit.Box(track.SceneObject, "Knob", -20, -12, 64, 64);
        });
        host.Game.UI.Focus.Show();
        host.Game.UI.Focus.Focus(slider);
        host.Step();

        Assert.True(host.Game.UI.Focus.TryGetFocusRect(out var rect, out _));
        var track = slider.GetComponent<RectTransform>()!.GetScreenRect();
        var knob = slider.HandleRect!.GetScreenRect();
        Assert.True(knob.H > track.H); // the case that matters: a knob taller than its track
        // The frame has to be the smallest box around both track and knob, so each side is the
        // outer one of the two.
        Assert.Equal(MathF.Min(track.X, knob.X), rect.X, 3);
        Assert.Equal(MathF.Min(track.Y, knob.Y), rect.Y, 3);
        Assert.Equal(MathF.Max(track.Bottom, knob.Bottom), rect.Bottom, 3);
        Assert.Equal(MathF.Max(track.Right, knob.Right), rect.Right, 3);
    }

    [Fact]
    public void An_open_panel_keeps_the_focus_and_going_back_presses_its_back_button_first()
    {
        FocusScope panelScope = null!, screen = null!;
        SceneObject panel = null!;
        var host = Host(canvas =>
        {
            // The canvas already has a scope of its own. The panel adds a second inside it, which
            // takes over for as long as the panel is active.
            screen = canvas.GetComponent<FocusScope>()!;
            screen.BackButton = Button(canvas, "ScreenBack", 100, 100, clicks: _clicks);
            Button(canvas, "Play", 900, 500, clicks: _clicks);
            panel = UiKit.Box(canvas, "Panel", 600, 300, 700, 500).SceneObject;
            panelScope = panel.AddComponent<FocusScope>();
            var no = Button(panel, "No", 400, 50, clicks: _clicks);
            Button(panel, "Yes", 100, 50, clicks: _clicks);
            panelScope.BackButton = no;
            // Yes comes first in reading order, so the focus landing on No shows that this setting
            // wins over the order.
            panelScope.FirstFocus = no;
        });
        Press(host, Key.Tab);
        Assert.Same(panelScope, host.Game.UI.Focus.Scope);
        Assert.Equal("No", FocusedName(host));
        Assert.Equal(new[] { "Yes", "No" }, host.Game.UI.Focus.Candidates.Select(c => c.SceneObject.Name));

        // Only the panel's back button may react. Its click closes nothing here, so the test
        // switches the panel off itself.
        Press(host, Key.Escape);
        Assert.Equal(1, _clicks["No"]);
        Assert.Equal(0, _clicks["ScreenBack"]);

        panel.SetActive(false);
        host.Step();
        Assert.Same(screen, host.Game.UI.Focus.Scope);
        Assert.NotNull(host.Game.UI.Focus.Focused); // moved out of the closed panel onto the screen
        PressPad(host, GamepadButton.East); // no pad yet: ignored
        AddPad(host);
        PressPad(host, GamepadButton.East);
        // A count of one also confirms that the press made before the pad was added had no effect.
        Assert.Equal(1, _clicks["ScreenBack"]);
    }

    [Fact]
    public void A_scope_that_only_focuses_its_back_button_never_presses_it()
    {
        var host = Host(canvas =>
        {
            var scope = canvas.GetComponent<FocusScope>()!;
            scope.BackButton = Button(canvas, "Quit", 1700, 900, clicks: _clicks);
            scope.BackOnlyFocuses = true;
            Button(canvas, "Play", 900, 500, clicks: _clicks);
        });
        Press(host, Key.Escape);
        Assert.True(host.Game.UI.Focus.IsShown);
        Assert.Equal("Quit", FocusedName(host));
        // Quit already holds the focus, so this second press is the one that would click it if
        // going back fell through to a normal press.
        Press(host, Key.Escape);
        Assert.Equal(0, _clicks["Quit"]);
    }

    [Fact]
    public void Without_an_open_scope_the_keys_move_no_focus()
    {
        var host = Host(canvas =>
        {
            // With its only scope disabled the canvas has none open, so Tab, an arrow and Enter
            // find nothing to act on and the button stays unpressed.
            canvas.GetComponent<FocusScope>()!.Enabled = false;
            Button(canvas, "Pause", 900, 900, clicks: _clicks);
        });
        Press(host, Key.Tab);
        Press(host, Key.Right);
        Press(host, Key.Enter);
        Assert.Null(host.Game.UI.Focus.Scope);
        Assert.Null(host.Game.UI.Focus.Focused);
        Assert.Equal(0, _clicks["Pause"]);
    }

    [Fact]
    public void Steady_frames_with_the_focus_shown_and_a_stick_moving_allocate_next_to_nothing()
    {
        var host = Grid();
        AddPad(host);
        var list = new DrawList();
        void Frame(int i)
        {
            // Tab goes down every tenth frame and up in the next, so the focus really moves during
            // the measurement.
            if (i % 10 == 0) host.Input.QueueKey(Key.Tab, true);
            if (i % 10 == 1) host.Input.QueueKey(Key.Tab, false);
            // For 20 frames the stick is pushed to 0.9, then for 20 it wavers between 0, 0.1 and
            // 0.2, which covers both a held push and small noise near rest.
            host.Input.QueueGamepadAxis(Pad, GamepadAxis.LeftX, i % 40 < 20 ? 0.9f : 0.1f * (i % 3));
            host.Step();
            list.Begin(1920, 1080, Color.Black);
            UiRenderer.Draw(host.Game.UI, host.Game.Clock, list);
        }
        long allocated = SteadyAllocation.Least(Frame, frames: 100);
        Assert.True(host.Game.UI.Focus.IsShown);
        // Unlike the tests that demand zero, this one allows under 1024 bytes over the 100 frames,
        // about 10 a frame.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 100 frames");
    }
}
