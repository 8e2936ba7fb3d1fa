/*
 * Builds a dialog template outside the scene, instantiates it under a canvas and checks that
 * references within the copy point to the copy's own parts, not the template's. A tap on the copy
 * then shows which button its handlers receive.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.UI;

public class InterfaceCloneTests
{
    [Fact]
    public void A_cloned_panel_wires_its_own_button_image_and_slider_parts()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("Dialog");
        var rt = template.AddComponent<RectTransform>();
        rt.FillParent();
        var buttonObject = template.CreateChild("Ok");
        var buttonRect = buttonObject.AddComponent<RectTransform>();
        buttonRect.SizeDelta = new Vector2(200, 100);
        buttonObject.AddComponent<InterfaceImage>();
        var button = buttonObject.AddComponent<InterfaceButton>();
        var sliderObject = template.CreateChild("Volume");
        sliderObject.AddComponent<RectTransform>();
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = sliderObject.CreateChild("Fill").AddComponent<RectTransform>();
        int templateClicks = 0;
        var clicked = new List<InterfaceButton>();
        // The button is passed as an argument rather than captured, so the copy's handler can be
        // given the copied button. The plain closure below has nothing to rewire and counts in the
        // same local variable.
        button.OnClick.Add(button, b => clicked.Add(b));
        button.OnClick.Add(() => templateClicks++);

        Canvas canvas = null!;
        host.Load(scene => canvas = UiKit.AddCanvas(scene));
        var clone = host.Game.Instantiate(template, Vector3.Zero, 0, canvas.SceneObject);
        var cloneButton = clone.FindChild("Ok")!.GetComponent<InterfaceButton>()!;
        var cloneSlider = clone.FindChild("Volume")!.GetComponent<Slider>()!;

        Assert.Same(clone.FindChild("Ok")!.GetComponent<InterfaceImage>(), cloneButton.TargetImage);
        Assert.Same(clone.FindChild("Volume")!.FindChild("Fill")!.GetComponent<RectTransform>(), cloneSlider.FillRect);
        UiKit.Tap(host, 1, 960, 540); // the button sits in the screen's centre
        // A handler still bound to the template would have put the template's button in this list.
        Assert.Equal(new[] { cloneButton }, clicked);
        Assert.Equal(1, templateClicks);
    }
}
