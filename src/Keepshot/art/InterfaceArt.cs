using System.Numerics;

namespace Keepshot.Art;

/// <summary>
/// Interface pieces in white for tinting: panels and buttons for nine-slice stretching, slider pieces,
/// the timer ring and the on-screen joystick. Interface sprites use 100 pixels per unit.
/// </summary>
public static class InterfaceArt
{
    public const float PixelsPerUnit = 100f;

    public const int PanelPixels = 96;
    public const int PanelBorder = 32;
    public const int ButtonPixels = 96;
    public const int ButtonBorder = 36;
    public const int RoundButtonPixels = 128;
    public const int SliderWidth = 64;
    public const int SliderHeight = 24;
    public const int SliderBorder = 12;
    public const int SliderHandlePixels = 48;
    public const int TimerRingPixels = 128;
    public const int TimerRingSteps = 60;

    public const int JoystickBasePixels = 240;
    public const int JoystickKnobPixels = 112;

    /// <summary>
    /// A rounded panel: flat white centre, a slightly lighter top edge and darker bottom edge, and a thin
    /// soft outline. Colour depends only on distance to the edge and the row, so nine-slice stretching is seamless.
    /// </summary>
    public static Canvas Panel()
    {
        var c = PixelCanvas(PanelPixels, PanelPixels);
        float h = PanelPixels * 0.5f;
        var box = Shape.Box(h, h, h - 2.5f, h - 2.5f, 22f);
        c.Fill(box, (x, y, d) =>
        {
            float depth = -d;
            float g = 0.96f;
            // Light lip along the top edge, shade along the bottom, both only inside the border.
            float top = 1f - Canvas.SmoothStep(0f, 6f, PanelPixels - 2f - y);
            float bottom = 1f - Canvas.SmoothStep(0f, 10f, y - 2f);
            g += 0.04f * top - 0.16f * bottom;
            g *= Lighting.EdgeLine(depth, 20f, 0.62f);
            return Lighting.Grey(g);
        });
        return c;
    }

    /// <summary>A raised button: a face on a darker lip at its foot, for nine-slice stretching.</summary>
    public static Canvas Button(bool pressed)
    {
        var c = PixelCanvas(ButtonPixels, ButtonPixels);
        float h = ButtonPixels * 0.5f;
        float lip = pressed ? 3f : 8f;
        var foot = Shape.Box(h, h - 1f, h - 3.5f, h - 4.5f, 22f);
        c.Fill(foot, (x, y, d) => Lighting.Grey(0.55f * Lighting.EdgeLine(-d, 20f, 0.7f)));
        var face = Shape.Box(h, h - 1f + lip, h - 3.5f, h - 4.5f - lip * 0.5f, 22f).Intersect(foot.Translate(0f, lip));
        float faceTop = ButtonPixels - 5f;
        c.Fill(face, (x, y, d) =>
        {
            float depth = -d;
            float g = 0.97f;
            g += 0.03f * (1f - Canvas.SmoothStep(0f, 8f, faceTop - y));
            g *= 0.86f + 0.14f * Canvas.SmoothStep(0f, 5f, depth);
            return Lighting.Grey(MathF.Min(g, 1f));
        });
        // A glossy band across the upper part of the face.
        c.Fill(face.Intersect(Shape.Box(h, faceTop - 10f, h, 9f)), (x, y, d) => new Vector4(1f, 1f, 1f, 0.35f * Canvas.SmoothStep(0f, 3f, -d)));
        return c;
    }

    public static Canvas RoundButton()
    {
        var c = Canvas.Centered(RoundButtonPixels, RoundButtonPixels);
        var foot = Shape.Circle(0f, -0.03f, 0.94f);
        c.Shadow(foot, 0f, -0.03f, 0.04f, 0.4f);
        c.Fill(foot, (x, y, d) => Lighting.Grey(0.55f * Lighting.EdgeLine(-d, 0.3f, 0.7f)));
        var face = Shape.Circle(0f, 0.06f, 0.86f);
        c.Fill(face, (x, y, d) =>
        {
            float g = 0.93f + 0.06f * (y / 0.9f);
            g *= 0.86f + 0.14f * Canvas.SmoothStep(0f, 0.08f, -d);
            return Lighting.Grey(MathF.Min(g, 1f));
        });
        c.Fill(Shape.Ellipse(0f, 0.45f, 0.6f, 0.32f).Intersect(face.Inset(0.05f)), new Vector4(1f, 1f, 1f, 0.3f), 0.04f);
        return c;
    }

    /// <summary>Slider groove: a capsule with an inner shadow along its top, for nine-slice stretching.</summary>
    public static Canvas SliderTrack()
    {
        var c = PixelCanvas(SliderWidth, SliderHeight);
        var capsule = Shape.Capsule(SliderHeight * 0.5f, SliderHeight * 0.5f, SliderWidth - SliderHeight * 0.5f, SliderHeight * 0.5f, SliderHeight * 0.5f - 1.5f);
        c.Fill(capsule, (x, y, d) =>
        {
            float g = 0.7f + 0.2f * Canvas.SmoothStep(SliderHeight - 2f, 4f, y);
            g *= Lighting.EdgeLine(-d, 12f, 0.65f);
            return Lighting.Grey(g);
        });
        return c;
    }

    /// <summary>The filled part of a slider: a glossy capsule, for nine-slice stretching.</summary>
    public static Canvas SliderFill()
    {
        var c = PixelCanvas(SliderWidth, SliderHeight);
        float r = SliderHeight * 0.5f - 3.5f;
        var capsule = Shape.Capsule(SliderHeight * 0.5f, SliderHeight * 0.5f, SliderWidth - SliderHeight * 0.5f, SliderHeight * 0.5f, r);
        var cyl = Lighting.CylinderX(SliderHeight * 0.5f, r, Tone.White() with { Gloss = 0.4f });
        c.Fill(capsule, cyl);
        return c;
    }

    public static Canvas SliderHandle()
    {
        var c = Canvas.Centered(SliderHandlePixels, SliderHandlePixels);
        var disc = Shape.Circle(0f, 0.02f, 0.84f);
        c.Shadow(disc, 0f, -0.08f, 0.08f, 0.45f);
        c.Fill(disc, Lighting.Pillow(disc, 0.35f, Tone.White() with { Gloss = 0.4f }, 0.6f));
        c.Fill(Shape.Circle(0f, 0.02f, 0.3f), Lighting.Sphere(0.1f, -0.1f, 0.6f, Tone.White(0.85f)));
        return c;
    }

    /// <summary>The countdown ring, filled clockwise from the top by the given fraction (0..1).</summary>
    public static Canvas TimerRing(float fraction)
    {
        var c = Canvas.Centered(TimerRingPixels, TimerRingPixels);
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (fraction <= 0f) return c;
        var ring = fraction >= 1f
            ? Shape.Circle(0f, 0f, 0.82f).Stroke(0.18f)
            : Shape.Arc(0f, 0f, 0.82f, 0.18f, 90f - 360f * fraction, 90f);
        c.Fill(ring, (x, y, d) =>
        {
            float t = Math.Clamp(-d / 0.09f, 0f, 1f);
            return Lighting.Grey(0.8f + 0.2f * t);
        });
        return c;
    }

    /// <summary>The faint full ring behind the timer.</summary>
    public static Canvas TimerRingTrack()
    {
        var c = Canvas.Centered(TimerRingPixels, TimerRingPixels);
        var ring = Shape.Circle(0f, 0f, 0.82f).Stroke(0.24f);
        c.Fill(ring, (x, y, d) => Lighting.Grey(0.85f, 0.35f + 0.15f * Math.Clamp(-d / 0.12f, 0f, 1f)));
        return c;
    }

    /// <summary>The joystick's base: a bright rim around a soft translucent well, with four direction marks.</summary>
    public static Canvas JoystickBase()
    {
        var c = Canvas.Centered(JoystickBasePixels, JoystickBasePixels);
        c.Paint((x, y, _) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            if (r > 0.92f) return Vector4.Zero;
            float a = 0.14f + 0.2f * Canvas.SmoothStep(0.3f, 0.9f, r);
            return new Vector4(1f, 1f, 1f, a * (1f - Canvas.SmoothStep(0.9f, 0.92f, r)));
        });
        var rim = Shape.Circle(0f, 0f, 0.96f);
        c.Fill(rim.Outline(0.09f), Lighting.Tube(rim, 0.09f, Tone.White(), 0.7f));
        for (int i = 0; i < 4; i++)
        {
            var chevron = Shape.Polygon(new(0.78f, 0f), new(0.66f, 0.1f), new(0.66f, -0.1f)).Round(0.015f).Rotate(90f * i);
            c.Fill(chevron, Lighting.Grey(1f, 0.75f));
        }
        return c;
    }

    /// <summary>The knob: a disc with a soft shadow, a dished face and a highlight.</summary>
    public static Canvas JoystickKnob()
    {
        var c = Canvas.Centered(JoystickKnobPixels, JoystickKnobPixels);
        var disc = Shape.Circle(0f, 0.02f, 0.86f);
        c.Shadow(disc, 0f, -0.07f, 0.1f, 0.5f);
        c.Fill(disc, Lighting.Sphere(0f, 0.02f, 0.86f, Tone.White() with { Gloss = 0.5f, Shininess = 26f }));
        var dish = Shape.Circle(0f, 0.02f, 0.5f);
        c.Fill(dish, Lighting.Sphere(0.12f, -0.1f, 0.9f, Tone.White(0.92f) with { Gloss = 0.1f }));
        c.Fill(dish.Stroke(0.03f), Lighting.Grey(0.6f, 0.5f));
        return c;
    }

    /// <summary>A canvas whose drawing units are pixels (y up from the bottom), for pieces laid out in pixels.</summary>
    private static Canvas PixelCanvas(int w, int h) => new(w, h, 1f, 0f, h);
}
