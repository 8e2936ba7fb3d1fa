using Keepshot.Engine;

namespace Keepshot.Tests.Art;

/// <summary>Colour distance in CIELAB and a deuteranopia simulation (Machado et al. 2009, full severity).</summary>
internal static class ColourMath
{
    public static float DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    public static Color Deuteranopia(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return new Color(
            Gamma(0.367322f * r + 0.860646f * g - 0.227968f * b),
            Gamma(0.280085f * r + 0.672501f * g + 0.047413f * b),
            Gamma(-0.011820f * r + 0.042940f * g + 0.968881f * b));
    }

    private static (float L, float A, float B) Lab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Gamma(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }
}
