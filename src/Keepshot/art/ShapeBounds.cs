/*
 * Gives each Shape the box that its operations grow, shift or merge along with the distance
 * function; every method returns a new value and leaves this one unchanged.
 */
namespace Keepshot.Art;

/// <summary>An axis-aligned box in drawing units (y up) that holds a shape; drawing visits only these pixels.</summary>
public readonly record struct ShapeBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly ShapeBounds Everything = new(-1e6f, -1e6f, 1e6f, 1e6f);

    public static ShapeBounds Around(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, cx + rx, cy + ry);

    public ShapeBounds Expand(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public ShapeBounds Offset(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);

    public ShapeBounds Union(ShapeBounds o) =>
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Boxes that don't overlap come out inverted, not as a special empty value: x 0..1 with 2..3
    /// gives MinX 2, MaxX 1.
    /// </summary>
    public ShapeBounds Intersect(ShapeBounds o) =>
        new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
}
