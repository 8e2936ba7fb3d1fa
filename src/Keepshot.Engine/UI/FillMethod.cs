namespace Keepshot.Engine;

/// <summary>How an interface image shows a part of itself by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>From the left edge.</summary>
    Horizontal,

    /// <summary>From the bottom edge.</summary>
    Vertical,

    /// <summary>A sector from the top, clockwise (a countdown ring). Simple images only.</summary>
    Radial360,
}
