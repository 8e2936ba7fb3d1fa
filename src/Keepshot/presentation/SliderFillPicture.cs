using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Draws a slider's fill honestly: nothing at all at the minimum (a rounded fill squeezed to no width still
/// shows its caps, which reads as a small selection), and, for a slider that counts from the right end,
/// the fill laid from the right edge inward.
/// </summary>
public sealed class SliderFillPicture : Component
{
    /// <summary>The fill that grows with the value; the slider must not lay it out itself when <see cref="fromRight"/> is set.</summary>
    public RectTransform? fill;

    /// <summary>The value is counted from the right end: the fill covers the last share of the track.</summary>
    public bool fromRight;

    protected override void OnFirstFrame()
    {
        GetComponent<Slider>()?.OnValueChanged.Add(this, p => p.Refresh(), "fill picture");
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>Lays out the fill for the slider's current value.</summary>
    public void Refresh()
    {
        var slider = GetComponent<Slider>();
        if (slider == null || fill == null) return;
        float n = slider.NormalizedValue;
        if (fromRight)
        {
            fill.AnchorMin = fill.AnchorMin with { X = 1f - n };
            fill.AnchorMax = fill.AnchorMax with { X = 1f };
        }
        var image = fill.GetComponent<InterfaceImage>();
        if (image != null) image.Enabled = n > 0f;
    }
}
