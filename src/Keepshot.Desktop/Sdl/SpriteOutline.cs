using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The part of a sprite's quad whose pixels can change what is below it, as a few triangles in the quad's own
/// coordinates (0..1 across, 0..1 down). A software rasteriser pays for every pixel a triangle covers, blended or
/// not, and a ring or a soft dot is mostly fully transparent: drawing only this part fills far fewer pixels and
/// leaves the same picture, because a pixel whose filtered alpha is zero blends to exactly what was there.
/// <para>
/// The shape is a star of <see cref="Wedges"/> wedges around the quad's centre: each wedge reaches out just past
/// the last texel with any alpha in it and starts just short of the first, so a ring keeps its hole and a dot
/// loses its corners. Every texel counts as far as linear filtering can carry it (a texel and a bit around it).
/// </para>
/// </summary>
public sealed class SpriteOutline
{
    /// <summary>Wedges around the centre: more hug a round shape closer but cost more triangles.</summary>
    public const int Wedges = 8;

    /// <summary>Outlines covering more than this share of the quad are not worth their extra triangles.</summary>
    public const float MostWorthwhileShare = 0.85f;

    // How far past a texel's centre linear filtering reaches (one texel), plus room for rounding.
    private const float Reach = 1.05f;

    private SpriteOutline(Vector2[] points, int[] triangles, float share)
    {
        Points = points;
        Triangles = triangles;
        Share = share;
        foreach (var p in points)
            if (p.X == 0 || p.X == 1 || p.Y == 0 || p.Y == 1) ReachesSides = true;
    }

    /// <summary>
    /// Some corners lie on the quad's sides. Only a quad square to the window has sides whose points come out
    /// exactly on them again; on a turned quad such a corner could move a pixel of the side in or out.
    /// </summary>
    public bool ReachesSides { get; }

    /// <summary>Corners in quad coordinates (0,0 top-left to 1,1 bottom-right).</summary>
    public Vector2[] Points { get; }

    /// <summary>Indices into <see cref="Points"/>, three a triangle; empty when nothing in the quad shows.</summary>
    public int[] Triangles { get; }

    /// <summary>The share of the quad's area the triangles cover.</summary>
    public float Share { get; }

    /// <summary>
    /// The outline of the texture's part from (u0, v0) (the quad's top-left corner) to (u1, v1); null when the
    /// whole quad is best drawn as it is (the picture reaches its edges, or little would be left out).
    /// </summary>
    public static SpriteOutline? Of(Texture texture, float u0, float v0, float u1, float v1)
    {
        int w = texture.Width, h = texture.Height;
        float du = u1 - u0, dv = v1 - v0;
        if (du == 0 || dv == 0 || !float.IsFinite(du) || !float.IsFinite(dv)) return null;
        // Texels whose reach can land inside the part.
        float xMin = MathF.Min(u0, u1) * w, xMax = MathF.Max(u0, u1) * w;
        float yMin = MathF.Min(v0, v1) * h, yMax = MathF.Max(v0, v1) * h;
        int i0 = Math.Max(0, (int)MathF.Floor(xMin - 2)), i1 = Math.Min(w - 1, (int)MathF.Ceiling(xMax + 1));
        int j0 = Math.Max(0, (int)MathF.Floor(yMin - 2)), j1 = Math.Min(h - 1, (int)MathF.Ceiling(yMax + 1));
        if (i0 > i1 || j0 > j1) return null;

        const int k = Wedges;
        var farthest = new float[k];
        var nearest = new float[k];
        Array.Fill(nearest, float.PositiveInfinity);
        bool anything = false;
        var pixels = texture.Pixels;
        var centre = new Vector2(0.5f, 0.5f);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                if (pixels[(j * w + i) * 4 + 3] == 0) continue;
                // The texel's reach in texel units, then in quad coordinates (flipped parts map backwards).
                float ax = (i + 0.5f - Reach) / w, bx = (i + 0.5f + Reach) / w;
                float ay = (j + 0.5f - Reach) / h, by = (j + 0.5f + Reach) / h;
                float s0 = (ax - u0) / du, s1 = (bx - u0) / du, t0 = (ay - v0) / dv, t1 = (by - v0) / dv;
                float sLo = MathF.Max(MathF.Min(s0, s1), 0f), sHi = MathF.Min(MathF.Max(s0, s1), 1f);
                float tLo = MathF.Max(MathF.Min(t0, t1), 0f), tHi = MathF.Min(MathF.Max(t0, t1), 1f);
                if (sLo > sHi || tLo > tHi) continue;
                anything = true;
                corners[0] = new Vector2(sLo, tLo) - centre;
                corners[1] = new Vector2(sHi, tLo) - centre;
                corners[2] = new Vector2(sHi, tHi) - centre;
                corners[3] = new Vector2(sLo, tHi) - centre;
                float far = 0;
                foreach (var c in corners) far = MathF.Max(far, c.Length());
                // Nearest point of the rectangle to the centre.
                var near = new Vector2(Math.Clamp(0f, sLo - 0.5f, sHi - 0.5f), Math.Clamp(0f, tLo - 0.5f, tHi - 0.5f));
                float nearDistance = near.Length();
                if (nearDistance == 0)
                {
                    // Around the centre: every wedge reaches it, and nothing is left out in the middle.
                    for (int q = 0; q < k; q++) { farthest[q] = MathF.Max(farthest[q], far); nearest[q] = 0; }
                    continue;
                }
                // The wedges the rectangle's corners span (less than half a turn, as the centre is outside it).
                float first = WedgeAngle(corners[0]), lo = 0, hi = 0;
                for (int c = 1; c < 4; c++)
                {
                    float d = WedgeAngle(corners[c]) - first;
                    if (d > k / 2f) d -= k;
                    if (d < -k / 2f) d += k;
                    lo = MathF.Min(lo, d);
                    hi = MathF.Max(hi, d);
                }
                for (int q = (int)MathF.Floor(first + lo); q <= (int)MathF.Floor(first + hi); q++)
                {
                    int wedge = ((q % k) + k) % k;
                    farthest[wedge] = MathF.Max(farthest[wedge], far);
                    nearest[wedge] = MathF.Min(nearest[wedge], nearDistance);
                }
            }
        }
        if (!anything) return new SpriteOutline(Array.Empty<Vector2>(), Array.Empty<int>(), 0);

        // Corner q sits between wedges q - 1 and q. Outside: far enough that the straight edge of each wedge
        // passes beyond its farthest point; inside: no farther than the nearest point of either wedge.
        float widen = 1.001f / MathF.Cos(MathF.PI / k);
        var star = new Vector2[2 * k];
        for (int q = 0; q < k; q++)
        {
            int before = (q + k - 1) % k;
            float outer = MathF.Max(farthest[before], farthest[q]) * widen;
            float inner = MathF.Min(MathF.Min(nearest[before], nearest[q]) * 0.999f, outer);
            float angle = q * MathF.Tau / k + MathF.PI / k;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            star[q] = centre + direction * inner;
            star[k + q] = centre + direction * outer;
        }
        // Each wedge's four-sided piece in two triangles (cut along the diagonal inside it), each cut to the quad:
        // a star corner outside it would draw pixels the quad never covered.
        var points = new List<Vector2>();
        var triangles = new List<int>();
        Span<Vector2> triangle = stackalloc Vector2[3];
        float area = 0;
        for (int q = 0; q < k; q++)
        {
            int n = (q + 1) % k;
            Vector2 hq = star[q], oq = star[k + q], on = star[k + n], hn = star[n];
            bool viaInnerToOuter = Side(hq, on, oq) * Side(hq, on, hn) <= 0;
            if (viaInnerToOuter)
            {
                area += AddClipped(hq, oq, on, points, triangles);
                area += AddClipped(hq, on, hn, points, triangles);
            }
            else
            {
                area += AddClipped(hq, oq, hn, points, triangles);
                area += AddClipped(oq, on, hn, points, triangles);
            }
        }
        if (area > MostWorthwhileShare) return null;
        return new SpriteOutline(points.ToArray(), triangles.ToArray(), area);
    }

    /// <summary>Adds the part of a triangle inside the quad (a fan of its corners); returns its area.</summary>
    private static float AddClipped(Vector2 a, Vector2 b, Vector2 c, List<Vector2> points, List<int> triangles)
    {
        var polygon = new List<Vector2> { a, b, c };
        // Against each side of the quad in turn; where an edge crosses a side the crossing is worked out the same
        // way from either triangle that shares the edge, so neighbours meet without a gap or an overlap.
        for (int side = 0; side < 4 && polygon.Count > 0; side++)
        {
            var kept = new List<Vector2>();
            for (int i = 0; i < polygon.Count; i++)
            {
                var p = polygon[i];
                var r = polygon[(i + 1) % polygon.Count];
                bool pIn = Inside(p, side), rIn = Inside(r, side);
                if (pIn) kept.Add(p);
                if (pIn != rIn) kept.Add(Crossing(p, r, side));
            }
            polygon = kept;
        }
        if (polygon.Count < 3) return 0;
        int first = points.Count;
        points.AddRange(polygon);
        float area = 0;
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            triangles.Add(first);
            triangles.Add(first + i);
            triangles.Add(first + i + 1);
            area += TriangleArea(polygon[0], polygon[i], polygon[i + 1]);
        }
        return area;
    }

    private static bool Inside(Vector2 p, int side) => side switch
    {
        0 => p.X >= 0,
        1 => p.X <= 1,
        2 => p.Y >= 0,
        _ => p.Y <= 1,
    };

    private static Vector2 Crossing(Vector2 p, Vector2 r, int side)
    {
        // The same two ends in the same order whichever way round the edge is walked.
        if (p.X > r.X || (p.X == r.X && p.Y > r.Y)) (p, r) = (r, p);
        switch (side)
        {
            case 0: return new Vector2(0, p.Y + (0 - p.X) * (r.Y - p.Y) / (r.X - p.X));
            case 1: return new Vector2(1, p.Y + (1 - p.X) * (r.Y - p.Y) / (r.X - p.X));
            case 2: return new Vector2(p.X + (0 - p.Y) * (r.X - p.X) / (r.Y - p.Y), 0);
            default: return new Vector2(p.X + (1 - p.Y) * (r.X - p.X) / (r.Y - p.Y), 1);
        }
    }

    // Angle in wedges (0..k), counted from the first corner's direction.
    private static float WedgeAngle(Vector2 v)
    {
        float a = MathF.Atan2(v.Y, v.X) - MathF.PI / Wedges;
        if (a < 0) a += MathF.Tau;
        return a / MathF.Tau * Wedges;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => MathF.Sign((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X));

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
}
