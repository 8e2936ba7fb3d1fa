/*
 * Checks which element gets each pointer event: bubbling, capture by the pressed element,
 * hovering, several fingers, failing handlers, hit order and floods of input. Most tests build a
 * scene from boxes with a PointerRecorder, queue events, step the host and compare the log. Events
 * wait in the queue until a step, so whether two of them share a frame depends on where the step
 * stands. The hit order tests skip the queue and call Raycast directly.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.UI;

public class PointerRoutingTests
{
    private readonly HeadlessHost _host = new(); // 1920×1080: reference units are screen pixels
    private readonly List<string> _events = new();

    /// <summary>A panel with a recorder and an icon inside it without one, and another recorder beside it.</summary>
    private void LoadPanelAndOther()
    {
        // The panel spans 100..500 on both axes, its icon 150..250, and the other box 600..800 by
        // 100..300. The points used in the tests are chosen from these ranges.
        _host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            var panel = UiKit.Box(canvas, "Panel", 100, 100, 400, 400).SceneObject;
            panel.AddComponent<PointerRecorder>().Events = _events;
            UiKit.Box(panel, "Icon", 50, 50, 100, 100);
            UiKit.Box(canvas, "Other", 600, 100, 200, 200).SceneObject.AddComponent<PointerRecorder>().Events = _events;
        });
    }

    /// <summary>
    /// Steps after each event, so every call is a frame of its own. Tests that need several events
    /// in one frame queue them directly.
    /// </summary>
    private void Send(long id, PointerPhase phase, float x, float y, PointerKind kind = PointerKind.Touch)
    {
        _host.Input.QueuePointer(id, phase, x, y, kind);
        _host.Step();
    }

    /// <summary>
    /// Copies the log before clearing it, so each assertion sees just the events since the previous
    /// call. The list itself must stay the same object, because the recorders hold it.
    /// </summary>
    private string[] Take()
    {
        var a = _events.ToArray();
        _events.Clear();
        return a;
    }

    [Fact]
    public void A_finger_press_bubbles_to_the_handler_and_drag_and_up_follow_the_pressed_element()
    {
        LoadPanelAndOther();

        Send(1, PointerPhase.Down, 160, 160); // on the icon: the panel handles it
        Assert.Equal(new[] { "Panel Enter 1", "Panel Down 1" }, Take());
        // The pressed element is the icon that was hit, not the panel whose handler ran.
        Assert.Equal("Icon", _host.Game.UI.GetPressed(1)?.Name);

        Send(1, PointerPhase.Move, 300, 300); // icon → panel: still inside the panel, no exit
        Assert.Equal(new[] { "Panel Drag 1" }, Take());

        Send(1, PointerPhase.Move, 700, 200); // onto the other element: drag stays with the panel
        Assert.Equal(new[] { "Panel Exit 1", "Other Enter 1", "Panel Drag 1" }, Take());

        Send(1, PointerPhase.Up, 700, 200); // released elsewhere: up, no click, the finger leaves
        // Up goes to the panel where the press began, while Exit goes to the element now under the
        // finger. No click follows, because the press and the release hit different elements.
        Assert.Equal(new[] { "Panel Up 1", "Other Exit 1" }, Take());
        Assert.Null(_host.Game.UI.GetPressed(1));
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_and_the_finger_counts_as_over_the_interface_for_that_frame()
    {
        LoadPanelAndOther();
        UiKit.Tap(_host, 2, 200, 200);
        // Exit comes last: a finger has no position once lifted, so it leaves after the click,
        // unlike a mouse, which goes on hovering.
        Assert.Equal(new[] { "Panel Enter 2", "Panel Down 2", "Panel Up 2", "Panel Click 2", "Panel Exit 2" }, Take());
        Assert.True(_host.Game.UI.IsPointerOverUi(2));
        // The next frame has no events for this finger, and that is when it stops counting as over
        // the interface.
        _host.Step();
        Assert.False(_host.Game.UI.IsPointerOverUi(2));
    }

    [Fact]
    public void A_mouse_hovers_without_pressing()
    {
        LoadPanelAndOther();
        Send(0, PointerPhase.Move, 700, 200, PointerKind.Mouse);
        // A second move inside the same box must not log another Enter.
        Send(0, PointerPhase.Move, 710, 210, PointerKind.Mouse);
        Assert.True(_host.Game.UI.IsPointerOverUi(0));
        Send(0, PointerPhase.Move, 1500, 900, PointerKind.Mouse);
        Assert.Equal(new[] { "Other Enter 0", "Other Exit 0" }, Take());
        Assert.False(_host.Game.UI.IsPointerOverUi(0));
        Assert.Null(_host.Game.UI.GetHovered(0));
    }

    [Fact]
    public void Two_fingers_dragging_two_elements_in_the_same_frame_each_reach_only_their_own()
    {
        var a = new List<string>();
        var b = new List<string>();
        _host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            UiKit.Box(canvas, "A", 100, 100, 200, 200).SceneObject.AddComponent<PointerRecorder>().Events = a;
            UiKit.Box(canvas, "B", 1000, 100, 200, 200).SceneObject.AddComponent<PointerRecorder>().Events = b;
        });
        var input = _host.Input;
        input.QueuePointer(1, PointerPhase.Down, 150, 150);
        input.QueuePointer(2, PointerPhase.Down, 1050, 150);
        _host.Step();
        // Both move in one frame, each onto the other's element.
        input.QueuePointer(1, PointerPhase.Move, 1100, 150);
        // The fingers have now swapped places: finger 1 is over B and finger 2 over A, so routing
        // by position instead of by press would show up as crossed drags.
        input.QueuePointer(2, PointerPhase.Move, 200, 150);
        _host.Step();
        input.QueuePointer(2, PointerPhase.Up, 200, 150);
        input.QueuePointer(1, PointerPhase.Up, 1100, 150);
        _host.Step();

        // Both sides are sorted, since the test fixes which events A gets but not how the two
        // fingers interleave. A sees finger 2 enter and exit, but never a Drag or Up from it.
        Assert.Equal(new[] { "A Enter 1", "A Down 1", "A Exit 1", "A Enter 2", "A Drag 1", "A Up 1", "A Exit 2" }.Order(), a.Order());
        Assert.Equal(new[] { "A Drag 1" }, a.Where(e => e.Contains("Drag")));
        Assert.Equal(new[] { "B Drag 2" }, b.Where(e => e.Contains("Drag")));
        Assert.Equal(new[] { "B Up 2" }, b.Where(e => e.Contains("Up")));
        // Each finger was released over the other's element, so neither press becomes a click.
        Assert.DoesNotContain(a.Concat(b), e => e.Contains("Click"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_and_events_still_run()
    {
        _host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            var panel = UiKit.Box(canvas, "Panel", 100, 100, 400, 400).SceneObject;
            // Added before the recorder, on the same object, so the failure comes from a neighbour
            // of the handler that must still run.
            panel.AddComponent<ThrowingHandler>();
            panel.AddComponent<PointerRecorder>().Events = _events;
        });
        UiKit.Tap(_host, 1, 200, 200);
        UiKit.Tap(_host, 1, 200, 200);
        // The second tap shows that the first failure left neither the finger nor the panel stuck;
        // each tap gives one click and one logged error.
        Assert.Equal(2, _events.Count(e => e == "Panel Click 1"));
        Assert.Equal(2, _host.Log.Errors.Count(e => e.Contains("pointer Down handler")));
    }

    /// <summary>
    /// The first value only names the case in the test output. Each of the last three rows turns
    /// off one condition, and any one of them is enough to let the ray reach the box behind.
    /// </summary>
    public static IEnumerable<object[]> HitCases() => new[]
    {
        new object[] { "front is a target", true, true, true, "Front" },
        new object[] { "front's group lets rays through", false, true, true, "Back" },
        new object[] { "front's image is no target", true, false, true, "Back" },
        new object[] { "front is inactive", true, true, false, "Back" },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void The_topmost_hittable_element_wins(string _, bool frontBlocks, bool frontTarget, bool frontActive, string expected)
    {
        _host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            UiKit.Box(canvas, "Back", 100, 100, 400, 400);
            var group = canvas.CreateChild("Group");
            group.AddComponent<CanvasGroup>().BlocksRaycasts = frontBlocks;
            var front = UiKit.Box(group, "Front", 200, 200, 400, 400).SceneObject; // later sibling: drawn on top
            front.GetComponent<InterfaceImage>()!.RaycastTarget = frontTarget;
            front.SetActive(frontActive);
        });
        // Back spans 100..500 and Front 200..600, so 300,300 lies in both and the flags decide.
        // The point 150,150 lies in Back alone and must hit it in every case.
        Assert.Equal(expected, _host.Game.UI.Raycast(new Vector2(300, 300))?.Name);
        Assert.Equal("Back", _host.Game.UI.Raycast(new Vector2(150, 150))?.Name);
    }

    [Fact]
    public void A_higher_canvas_sorting_order_is_on_top_whatever_the_creation_order()
    {
        Canvas first = null!;
        _host.Load(scene =>
        {
            first = UiKit.AddCanvas(scene, "First", sortingOrder: 5);
            UiKit.Box(first.SceneObject, "OnFirst", 0, 0, 500, 500);
            UiKit.Box(UiKit.AddCanvas(scene, "Second").SceneObject, "OnSecond", 0, 0, 500, 500);
        });
        Assert.Equal("OnFirst", _host.Game.UI.Raycast(new Vector2(10, 10))?.Name);
        // The new order counts for the very next raycast, without a frame step.
        first.SortingOrder = -1;
        Assert.Equal("OnSecond", _host.Game.UI.Raycast(new Vector2(10, 10))?.Name);
    }

    [Fact]
    public void A_flood_of_fingers_at_absurd_places_is_survived_and_the_interface_still_works()
    {
        int clicks = 0;
        _host.Load(scene =>
        {
            var button = UiKit.Box(UiKit.AddCanvas(scene).SceneObject, "Button", 100, 100, 200, 200).SceneObject.AddComponent<InterfaceButton>();
            button.OnClick.Add(() => clicks++);
        });
        // Non-finite and huge values are mixed with 150, which is on the button, and 0, which is
        // beside it.
        float[] places = { 150, -1e30f, 1e30f, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, 0 };
        var input = _host.Input;
        for (int i = 0; i < 500; i++)
        {
            // Dividing i by 3 makes y change more slowly than x, so the two coordinates run
            // through different pairs: i = 4 gives x = float.MinValue with y = -1e30.
            float x = places[i % places.Length], y = places[(i / 3) % places.Length];
            input.QueuePointer(i, PointerPhase.Down, x, y);
            input.QueuePointer(i, PointerPhase.Move, y, x);
            // This release is queued before finger i + 7 has been pressed, so the flood also holds
            // releases without a press: Up 7 comes in at i = 0, Down 7 only at i = 7.
            if (i % 2 == 0) input.QueuePointer(i + 7, PointerPhase.Up, x, y);
        }
        _host.Step();
        for (int i = 0; i < 500; i++) input.QueuePointer(i, PointerPhase.Cancel, 0, 0);
        _host.Step(2);

        Assert.Empty(_host.Log.Errors);
        // Single, not merely present: 500 fingers must not fill the log with a warning each.
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("pointers at once"));
        Assert.Equal(0, _host.Game.UI.ActivePointerCount);
        // Reset so that the count below belongs to the last tap alone.
        clicks = 0;
        UiKit.Tap(_host, 9000, 150, 150);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Handles Down alone, so a tap that hits its object fails once, not again on Up or Click.
    /// </summary>
    private sealed class ThrowingHandler : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken handler");
    }
}
