/*
 * Checks a slider's value rules, its change handlers and dragging. MakeSlider builds a track 1000
 * units wide with a fill and a handle, so at 1920×1080 a pointer's x turns into a fraction by
 * simple arithmetic. Tests set the value from code or queue pointer events and step the host, then
 * read the value and the anchors that show it.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.UI;

public class SliderTests
{
    private readonly HeadlessHost _host = new();

    private Slider MakeSlider(SceneObject canvas, string name, float x, float y)
    {
        var o = UiKit.Box(canvas, name, x, y, 1000, 50).SceneObject; // 1000 px wide
        var slider = o.AddComponent<Slider>();
        // The fill and the handle get no picture and need no size, because the tests read their
        // anchors, which the slider moves with the value.
        slider.FillRect = UiKit.Box(o, "Fill", 0, 0, 0, 0, image: false);
        slider.HandleRect = UiKit.Box(o, "Handle", 0, 0, 20, 20, image: false);
        return slider;
    }

    private Slider LoadOne()
    {
        Slider s = null!;
        _host.Load(scene => s = MakeSlider(UiKit.AddCanvas(scene).SceneObject, "Slider", 100, 100));
        return s;
    }

    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, 0.3f, 0.3f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 12.7f, 10f)]
    [InlineData(-5f, 5f, true, -2.6f, -3f)]
    public void Setting_the_value_clamps_and_snaps_whole_numbers(float min, float max, bool whole, float input, float expected)
    {
        var s = LoadOne();
        s.MaxValue = max;
        s.MinValue = min;
        s.WholeNumbers = whole;
        // Set last, so that the final limits and rounding apply: 12.7 in 0..10 is clamped to 10,
        // and -2.6 snaps to -3.
        s.Value = input;
        Assert.Equal(expected, s.Value, 5);
    }

    [Fact]
    public void Handlers_run_only_when_the_value_changes()
    {
        var s = LoadOne();
        int calls = 0;
        s.OnValueChanged.Add(() => calls++);
        s.Value = 0.5f;
        s.Value = 0.5f;
        s.SetValueWithoutNotify(0.7f);
        // The first assignment is the only one counted: the second repeats the value and the third
        // bypasses the handlers, yet still moves the fill and the handle.
        Assert.Equal(1, calls);
        Assert.Equal(0.7f, s.Value);
        Assert.Equal(0.7f, s.FillRect!.AnchorMax.X, 5);
        Assert.Equal(0.7f, s.HandleRect!.AnchorMin.X, 5);
    }

    [Fact]
    public void A_handler_may_set_the_value_again_from_inside()
    {
        var s = LoadOne();
        s.MaxValue = 10;
        var seen = new List<float>();
        s.OnValueChanged.Add(s, x =>
        {
            seen.Add(x.Value);
            if (x.Value > 5) x.Value = 5; // a cap enforced from the handler
        });
        s.OnValueChanged.Add(s, x => seen.Add(-x.Value)); // a later handler sees the final value
        s.Value = 8;
        Assert.Equal(5, s.Value);
        // Setting 8 runs the first handler, which logs 8 and sets 5. That starts a nested round
        // logging 5 and -5. The outer round then goes on to the second handler, which reads the
        // current value and logs -5 again.
        Assert.Equal(new[] { 8f, 5f, -5f, -5f }, seen);
    }

    [Fact]
    public void A_handler_that_always_changes_the_value_is_stopped()
    {
        var s = LoadOne();
        // A high limit keeps clamping from ending the chain early: once clamped, the value would
        // no longer change and the handler would not run again.
        s.MaxValue = 1000;
        s.OnValueChanged.Add(s, x => x.Value += 1);
        s.Value = 1;
        // Each nested round adds 1 to the starting value of 1, so the notify depth bounds the
        // result.
        Assert.InRange(s.Value, 2, 1 + Slider.MaxNotifyDepth);
        Assert.Contains(_host.Log.Errors, e => e.Contains("keep changing the value"));
    }

    [Fact]
    public void Dragging_sets_the_value_along_the_width()
    {
        var s = LoadOne();
        s.MaxValue = 10;
        s.WholeNumbers = true;
        var input = _host.Input;
        input.QueuePointer(1, PointerPhase.Down, 350, 120); // a quarter along
        _host.Step();
        // (350 - 100) / 1000 × 10 = 2.5. Rounding half to even would give 2, so this value also
        // fixes the rounding rule.
        Assert.Equal(3, s.Value); // 2.5 rounds up
        input.QueuePointer(1, PointerPhase.Move, 2000, 900); // far off the slider: still dragging it
        _host.Step();
        Assert.Equal(10, s.Value);
        input.QueuePointer(1, PointerPhase.Move, 700, 900);
        input.QueuePointer(1, PointerPhase.Up, 700, 900);
        _host.Step();
        // The last move shares a frame with the release and must still count: (700 - 100) / 1000 ×
        // 10 = 6.
        Assert.Equal(6, s.Value);
        Assert.Equal(0.6f, s.FillRect!.AnchorMax.X, 5);
    }

    [Fact]
    public void Two_fingers_drive_two_sliders_in_the_same_frame()
    {
        Slider top = null!, bottom = null!;
        _host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            top = MakeSlider(canvas, "Top", 100, 500);
            bottom = MakeSlider(canvas, "Bottom", 100, 100);
        });
        var input = _host.Input;
        input.QueuePointer(1, PointerPhase.Down, 200, 520);
        input.QueuePointer(2, PointerPhase.Down, 1000, 120);
        _host.Step();
        input.QueuePointer(1, PointerPhase.Move, 600, 120); // over the other slider
        input.QueuePointer(2, PointerPhase.Move, 1100, 520);
        _host.Step();
        // Finger 1 ends at (600 - 100) / 1000 = 0.5 and finger 2 at (1100 - 100) / 1000 = 1. Each
        // is over the other slider by then, so swapped values would mean routing by position.
        Assert.Equal(0.5f, top.Value, 4);
        Assert.Equal(1f, bottom.Value, 4);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var s = LoadOne();
        s.Interactable = false;
        // This press is halfway along the track and would otherwise set 0.5.
        _host.Input.QueuePointer(1, PointerPhase.Down, 600, 120);
        _host.Step();
        Assert.Equal(0, s.Value);
    }
}
