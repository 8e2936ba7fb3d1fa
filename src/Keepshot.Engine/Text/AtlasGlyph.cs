namespace Keepshot.Engine;

/// <summary>
/// Where a glyph picture sits in the atlas: page, pixel rectangle, and the offset of its top-left
/// corner from the pen on the baseline (y down) at the size it was drawn. Page −1: nothing to draw.
/// </summary>
public readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public static readonly AtlasGlyph Empty = new(-1, 0, 0, 0, 0, 0, 0);
    public bool IsEmpty => Page < 0;
}
