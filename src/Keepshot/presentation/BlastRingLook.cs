namespace Keepshot;

/// <summary>
/// Cheaper ways to show bomb rings, for a window drawn by a software rasteriser, where a screen full of rings is
/// most of the frame's work. Each changes the picture a little, so all are off unless the host turns them on
/// before the first scene is built.
/// </summary>
public static class BlastRingLook
{
    /// <summary>Rings on show at once per blast pool while <see cref="Fewer"/> is on.</summary>
    public static int FewerOnShow { get; set; } = DefaultFewerOnShow;

    public const int DefaultFewerOnShow = 64;

    /// <summary>
    /// At most <see cref="FewerOnShow"/> blasts on show: past that a new one is not shown at all (nor heard, in a
    /// crowd where the clip is playing anyway), so each ring still grows to its full size. The damage is the
    /// ball's either way.
    /// </summary>
    public static bool Fewer { get; set; }

    /// <summary>Rings without their faint inner glow: only the bright band is drawn, so far fewer pixels are filled.</summary>
    public static bool Thin { get; set; }

    /// <summary>Rings sampled from their nearest texel instead of filtered between four.</summary>
    public static bool Sharp { get; set; }

    /// <summary>Any of them on.</summary>
    public static bool Any => Fewer || Thin || Sharp;

    /// <summary>Turns them on by name ("fewer", "thin", "sharp"); false with the unknown name when one is not.</summary>
    public static bool TrySet(string names, out string unknown)
    {
        unknown = "";
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (name.ToLowerInvariant())
            {
                case "fewer": Fewer = true; break;
                case "thin": Thin = true; break;
                case "sharp": Sharp = true; break;
                default: unknown = name; return false;
            }
        }
        return true;
    }

    /// <summary>All off again.</summary>
    public static void Reset()
    {
        Fewer = Thin = Sharp = false;
        FewerOnShow = DefaultFewerOnShow;
    }
}
