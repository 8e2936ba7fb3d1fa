using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// Where focus goes, from the controls' screen rectangles (pixels, bottom-left origin, y up): the reading
/// order Tab walks, and the nearest control in a direction for the arrows, the d-pads and the sticks.
/// </summary>
public static class FocusGeometry
{
    /// <summary>Off to the side, a pixel across the way costs as much as this many pixels along it.</summary>
    public const float SidewaysWeight = 2f;

    /// <summary>
    /// Puts indices into reading order: rows from the top down, each row left to right. A control joins the
    /// row of the highest control not yet placed when its middle lies within that control's height.
    /// </summary>
    public static void ReadingOrder(IReadOnlyList<PixelRect> rects, List<int> order)
    {
        order.Clear();
        for (int i = 0; i < rects.Count; i++) order.Add(i);
        // Insertion sorts: the lists are a screen's controls, and they keep equal keys in their given order.
        for (int i = 1; i < order.Count; i++)
        {
            int item = order[i];
            float y = CenterY(rects[item]);
            int j = i - 1;
            while (j >= 0 && CenterY(rects[order[j]]) < y) { order[j + 1] = order[j]; j--; }
            order[j + 1] = item;
        }
        int start = 0;
        while (start < order.Count)
        {
            var leader = rects[order[start]];
            int end = start + 1;
            while (end < order.Count && CenterY(rects[order[end]]) >= leader.Y) end++;
            for (int i = start + 1; i < end; i++)
            {
                int item = order[i];
                float x = rects[item].X;
                int j = i - 1;
                while (j >= start && rects[order[j]].X > x) { order[j + 1] = order[j]; j--; }
                order[j + 1] = item;
            }
            start = end;
        }
    }

    /// <summary>
    /// The index of the control nearest to <paramref name="from"/> in the direction, or −1 when none lies that
    /// way (a control lies that way when its middle does). Controls straight ahead (overlapping the source
    /// across the way) come first, the one with the smallest gap along the way; without any, the cost is that
    /// gap plus the weighted gap across. Ties go to the nearer middle.
    /// </summary>
    public static int Nearest(PixelRect from, NavDirection direction, IReadOnlyList<PixelRect> rects, int skip = -1)
    {
        var axis = direction switch
        {
            NavDirection.Up => new Vector2(0, 1),
            NavDirection.Down => new Vector2(0, -1),
            NavDirection.Left => new Vector2(-1, 0),
            NavDirection.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        if (axis == Vector2.Zero) return -1;
        bool vertical = axis.X == 0;
        var c = Center(from);
        int ahead = -1, aside = -1;
        float aheadCost = float.PositiveInfinity, aheadDistance = float.PositiveInfinity;
        float asideCost = float.PositiveInfinity, asideDistance = float.PositiveInfinity;
        for (int i = 0; i < rects.Count; i++)
        {
            if (i == skip) continue;
            var r = rects[i];
            var d = Center(r) - c;
            if (Vector2.Dot(d, axis) <= 0.5f) continue;
            float along = vertical ? Gap(from.Y, from.Bottom, r.Y, r.Bottom) : Gap(from.X, from.Right, r.X, r.Right);
            float overlap = vertical ? Overlap(from.X, from.Right, r.X, r.Right) : Overlap(from.Y, from.Bottom, r.Y, r.Bottom);
            float distance = d.LengthSquared();
            if (overlap > 0f)
            {
                if (along < aheadCost || (along == aheadCost && distance < aheadDistance)) (ahead, aheadCost, aheadDistance) = (i, along, distance);
                continue;
            }
            float cost = along + SidewaysWeight * -overlap;
            if (cost < asideCost || (cost == asideCost && distance < asideDistance)) (aside, asideCost, asideDistance) = (i, cost, distance);
        }
        return ahead >= 0 ? ahead : aside;
    }

    /// <summary>The index of the rectangle whose middle is nearest to the point, or −1 for none.</summary>
    public static int Closest(Vector2 point, IReadOnlyList<PixelRect> rects)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < rects.Count; i++)
        {
            float d = (Center(rects[i]) - point).LengthSquared();
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    public static Vector2 Center(PixelRect r) => new(r.X + r.W * 0.5f, r.Y + r.H * 0.5f);

    private static float CenterY(PixelRect r) => r.Y + r.H * 0.5f;

    /// <summary>The empty space between two intervals; 0 when they overlap.</summary>
    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>How far two intervals overlap; negative: the gap between them.</summary>
    private static float Overlap(float a0, float a1, float b0, float b1) => MathF.Min(a1, b1) - MathF.Max(a0, b0);
}
