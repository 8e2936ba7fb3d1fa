/*
 * Turns colours into CIELAB to measure how far apart they look, and shows how they appear to
 * viewers who lack one cone type. Both paths first undo the sRGB curve with Linear, because the
 * weights hold only for linear light. DeltaE then compares two Lab triples, while Simulate applies
 * a 3×3 matrix and re-encodes through Gamma, so its result can go straight back into DeltaE.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Art;

/// <summary>Colour distance in CIELAB (ΔE76) and simulations of the three dichromacies (Machado et al. 2009, severity 1.0).</summary>
internal static class ColourMath
{
    public static float DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    public static Color Deuteranopia(Color c) => Simulate(c,
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f);

    public static Color Protanopia(Color c) => Simulate(c,
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f);

    public static Color Tritanopia(Color c) => Simulate(c,
        1.255528f, -0.076749f, -0.178779f,
        -0.078411f, 0.930809f, 0.147602f,
        0.004733f, 0.691367f, 0.303900f);

    /// <summary>The simulations by name, for tables of cases.</summary>
    public static readonly (string Name, Func<Color, Color> Simulate)[] Dichromacies =
    [
        ("protanopia", Protanopia), ("deuteranopia", Deuteranopia), ("tritanopia", Tritanopia),
    ];

    // The matrices work on linear RGB.
    private static Color Simulate(Color c, float m00, float m01, float m02, float m10, float m11, float m12, float m20, float m21, float m22)
    {
        // Each matrix row sums to about 1, so greys come out nearly unchanged.
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return new Color(
            Gamma(m00 * r + m01 * g + m02 * b),
            Gamma(m10 * r + m11 * g + m12 * b),
            Gamma(m20 * r + m21 * g + m22 * b));
    }

    private static (float L, float A, float B) Lab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // The branches meet at about 0.2069, and the straight one avoids the steep cube root near
        // zero. Black gives 16/116, hence L = 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Gamma(float c)
    {
        // Matrix results can leave 0..1: under protanopia pure green gives 1.0526 for red and pure
        // blue gives -0.2049.
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }
}
