namespace Keepshot.Engine;

/// <summary>A set of physics layers (0..31) as a bit mask.</summary>
public readonly record struct LayerMask(int Bits)
{
    /// <summary>The layer that overlap queries over "every layer" leave out.</summary>
    public const int IgnoreQueriesLayer = 2;

    public static readonly LayerMask All = new(~0);
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask AllButIgnored = new(~(1 << IgnoreQueriesLayer));

    public static LayerMask Of(params int[] layers)
    {
        int bits = 0;
        foreach (var l in layers) bits |= 1 << l;
        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;
}
