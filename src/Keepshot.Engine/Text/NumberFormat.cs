using System.Globalization;

namespace Keepshot.Engine;

/// <summary>The number formats of the game's labels, independent of the machine's culture.</summary>
public static class NumberFormat
{
    // Whole numbers are written out once each and kept: health labels change on every hit, and a crowd of them
    // would otherwise make a new string per hit. The range holds every health, score and timer a match shows.
    private const int FirstCached = -1000, LastCached = 99_999;
    private static readonly string?[] Wholes = new string?[LastCached - FirstCached + 1];

    /// <summary>Whole number, halves rounded away from zero ("F0").</summary>
    public static string F0(float v) => F0OfRounded(RoundForF0(v));

    /// <summary>The whole number F0 shows for v (never minus zero).</summary>
    internal static double RoundForF0(float v) => Math.Round((double)v, MidpointRounding.AwayFromZero) + 0.0;

    internal static string F0OfRounded(double rounded) =>
        rounded >= FirstCached && rounded <= LastCached ? Whole((int)rounded) : rounded.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>One decimal ("F1").</summary>
    public static string F1(float v) => F1OfRounded(RoundForF1(v));

    /// <summary>The tenths F1 shows for v (never minus zero).</summary>
    internal static double RoundForF1(float v) => Math.Round((double)v, 1, MidpointRounding.AwayFromZero) + 0.0;

    internal static string F1OfRounded(double rounded) => rounded.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>General format: the shortest text that reads back as the same value (12 shows as "12").</summary>
    public static string General(float v) =>
        v >= FirstCached && v <= LastCached && v == MathF.Floor(v) && !(v == 0f && float.IsNegative(v))
            ? Whole((int)v)
            : v.ToString(CultureInfo.InvariantCulture);

    public static string General(int v) => v >= FirstCached && v <= LastCached ? Whole(v) : v.ToString(CultureInfo.InvariantCulture);
    public static string General(long v) => v >= FirstCached && v <= LastCached ? Whole((int)v) : v.ToString(CultureInfo.InvariantCulture);

    // A race between threads at worst writes the same text twice.
    private static string Whole(int v) => Wholes[v - FirstCached] ??= v.ToString(CultureInfo.InvariantCulture);
}
