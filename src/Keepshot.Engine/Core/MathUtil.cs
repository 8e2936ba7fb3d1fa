using System.Numerics;

namespace Keepshot.Engine;

public static class MathUtil
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    /// <summary>Rotates (x, y) by the given angle in degrees, counter-clockwise.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Signed shortest difference b − a in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Interpolates between two rotations about the z axis along the shorter arc (t clamped to 0..1).</summary>
    public static float SlerpAngle(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from + DeltaAngle(from, to) * t;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    // System.Numerics' own Lerp fuses its multiply-add only where the processor has FMA, so a native build
    // for the baseline instruction set draws some pixels one level apart from the JIT. Fusing explicitly gives
    // the same bits everywhere (the runtime falls back to a correctly rounded software fma).
    /// <summary>a·(1 − t) + b·t per component, with one rounding, whatever the processor.</summary>
    public static Vector3 LerpExact(Vector3 a, Vector3 b, float t) => new(
        MathF.FusedMultiplyAdd(a.X, 1f - t, b.X * t),
        MathF.FusedMultiplyAdd(a.Y, 1f - t, b.Y * t),
        MathF.FusedMultiplyAdd(a.Z, 1f - t, b.Z * t));

    /// <inheritdoc cref="LerpExact(Vector3, Vector3, float)"/>
    public static Vector4 LerpExact(Vector4 a, Vector4 b, float t) => new(
        MathF.FusedMultiplyAdd(a.X, 1f - t, b.X * t),
        MathF.FusedMultiplyAdd(a.Y, 1f - t, b.Y * t),
        MathF.FusedMultiplyAdd(a.Z, 1f - t, b.Z * t),
        MathF.FusedMultiplyAdd(a.W, 1f - t, b.W * t));

    /// <summary>Normalises a vector; one shorter than 1e-5 gives the zero vector.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Vector equality by the convention that the squared distance is below 1e-10.</summary>
    public static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
