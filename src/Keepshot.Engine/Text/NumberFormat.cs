using System.Globalization;

namespace Keepshot.Engine;

/// <summary>The number formats of the game's labels, independent of the machine's culture.</summary>
public static class NumberFormat
{
    /// <summary>Whole number, halves rounded away from zero ("F0").</summary>
    public static string F0(float v) => F0OfRounded(RoundForF0(v));

    /// <summary>The whole number F0 shows for v (never minus zero).</summary>
    internal static double RoundForF0(float v) => Math.Round((double)v, MidpointRounding.AwayFromZero) + 0.0;

    internal static string F0OfRounded(double rounded) => rounded.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>One decimal ("F1").</summary>
    public static string F1(float v) => (Math.Round((double)v, 1, MidpointRounding.AwayFromZero) + 0.0).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>General format: the shortest text that reads back as the same value (12 shows as "12").</summary>
    public static string General(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static string General(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string General(long v) => v.ToString(CultureInfo.InvariantCulture);
}
