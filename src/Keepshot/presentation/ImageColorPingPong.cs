using Keepshot.Engine;

namespace Keepshot;

/// <summary>Pulses an image between two colours on the game clock (one second each way), or shows its authored tint.</summary>
public sealed class ImageColorPingPong : Component
{
    [NotCloned] public InterfaceImage? myImage;
    public Color initialColor;
    public Color color1 = Color.White;
    public Color color2 = Color.White;
    public float t;
    public bool doPingPong;

    protected override void OnFirstFrame()
    {
        myImage = GetComponent<InterfaceImage>();
        if (myImage != null) initialColor = myImage.Color;
    }

    protected override void OnUpdate()
    {
        if (myImage == null) return;
        if (!doPingPong)
        {
            myImage.Color = initialColor;
            return;
        }
        t = PulseAt(Clock.Time);
        myImage.Color = Color.Lerp(color1, color2, t);
    }

    /// <summary>A triangle wave: 0 at clock 0, 1 at clock 1, 0 again at clock 2.</summary>
    public static float PulseAt(double clock)
    {
        double c = clock % 2.0;
        if (c < 0) c += 2.0;
        return (float)(1.0 - Math.Abs(c - 1.0));
    }
}
