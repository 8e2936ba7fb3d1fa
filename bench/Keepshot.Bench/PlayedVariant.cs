namespace Keepshot.Bench;

/// <summary>The loads the played-frame benchmark measures.</summary>
internal enum PlayedVariant
{
    /// <summary>Triple and bomb balls held on, at the match's normal speed (×1.2).</summary>
    Default,

    /// <summary>Triple balls only.</summary>
    NoBombs,

    /// <summary>As the default, with the bonus cannons out.</summary>
    BonusCannons,

    /// <summary>As the default at fast-forward speed (×1.8): two physics steps every other frame.</summary>
    Fast,
}
