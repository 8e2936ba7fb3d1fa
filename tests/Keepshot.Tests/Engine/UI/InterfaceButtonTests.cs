/*
 * Checks when an InterfaceButton clicks and how its state tints the picture. The constructor
 * builds one small scene on a headless host: a canvas with a CanvasGroup, a button spanning
 * 100..300 by 100..200 and a label inside it. xUnit makes a new instance for each test, so the
 * click count starts at zero. The tests then queue pointer events and step a frame, or drive the
 * focus directly, and read the count or the drawn vertices.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.UI;

public class InterfaceButtonTests
{
    private readonly HeadlessHost _host = new();
    private InterfaceButton _button = null!;
    private CanvasGroup _group = null!;
    private int _clicks;

    public InterfaceButtonTests()
    {
        _host.Load(scene =>
        {
            var canvas = UiKit.AddCanvas(scene).SceneObject;
            _group = canvas.AddComponent<CanvasGroup>();
            var o = UiKit.Box(canvas, "Button", 100, 100, 200, 100).SceneObject;
            UiKit.Box(o, "Label", 10, 10, 50, 50); // a child picture: presses on it reach the button
            _button = o.AddComponent<InterfaceButton>();
            _button.OnClick.Add(() => _clicks++);
        });
    }

    /// <summary>
    /// The button's own flag and its group's flag must both be true; turning off either one leaves
    /// the count at 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Only_an_interactable_button_clicks(bool interactable, bool groupInteractable, int expectedClicks)
    {
        _button.Interactable = interactable;
        _group.Interactable = groupInteractable;
        UiKit.Tap(_host, 1, 120, 120);
        Assert.Equal(expectedClicks, _clicks);
    }

    [Fact]
    public void A_click_needs_the_same_pointer_down_and_up_on_the_button()
    {
        var input = _host.Input;
        input.QueuePointer(1, PointerPhase.Down, 150, 150); // on the button
        input.QueuePointer(1, PointerPhase.Up, 900, 900); // released elsewhere
        input.QueuePointer(2, PointerPhase.Down, 900, 900); // pressed elsewhere
        input.QueuePointer(2, PointerPhase.Move, 150, 150);
        input.QueuePointer(2, PointerPhase.Up, 150, 150); // released on the button
        input.QueuePointer(3, PointerPhase.Down, 150, 150);
        input.QueuePointer(4, PointerPhase.Up, 150, 150); // another finger's release
        _host.Step();
        Assert.Equal(0, _clicks);
        // Finger 3 is still held from the earlier frame, so its own release completes the click,
        // although it moved 10 units and finger 4 was released meanwhile.
        input.QueuePointer(3, PointerPhase.Up, 160, 160);
        _host.Step();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void The_state_tint_multiplies_the_image_colour_without_changing_it()
    {
        var image = _button.GetComponent<InterfaceImage>()!;
        image.Color = new Color(1, 0.5f, 0.5f);
        _button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        _host.Input.QueuePointer(1, PointerPhase.Down, 150, 150);
        _host.Step();

        var pressed = UiKit.Draw(_host).Vertices[0];
        // 1 × 0.5 = 0.5 and 0.5 × 0.5 = 0.25 are exact in binary, so no tolerance is needed.
        // Vertex 0 belongs to the button's picture, which is drawn before its label.
        Assert.Equal((0.5f, 0.25f, 0.25f), (pressed.R, pressed.G, pressed.B));
        Assert.Equal(new Color(1, 0.5f, 0.5f), image.Color);

        _host.Input.QueuePointer(1, PointerPhase.Up, 150, 150);
        _host.Step();
        _button.Interactable = false;
        var disabled = UiKit.Draw(_host).Vertices[0];
        Assert.Equal(_button.DisabledColor.A, disabled.A, 4);
    }

    [Fact]
    public void A_focused_button_clicks_on_submit_when_interactable()
    {
        var focus = _host.Game.UI.Focus;
        focus.Focus(_button);
        Assert.True(_button.IsFocused);
        Assert.True(focus.Submit());
        _button.Interactable = false;
        Assert.False(focus.Submit());
        // The refused submit returned false and ran no handler, so only the first one counts.
        Assert.Equal(1, _clicks);
        _button.SceneObject.SetActive(false);
        // Deactivating the object drops the focus at once, with no frame stepped in between.
        Assert.Null(focus.Focused);
    }
}
