using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keepshot.Art;

/// <summary>
/// A 2D shape as a signed distance in drawing units (negative inside, y up). Distances give the edge
/// coverage of every pixel analytically, so all art has smooth edges at any size, and insets, outlines
/// and soft glows fall out of the same number.
/// </summary>
public sealed class Shape
{
    private readonly Func<float, float, float> _distance;

    private Shape(Func<float, float, float> distance, ShapeBounds bounds)
    {
        _distance = distance;
        Bounds = bounds;
    }

    /// <summary>Where the shape can be inside (drawing skips the rest).</summary>
    public ShapeBounds Bounds { get; }

    public float Distance(float x, float y) => _distance(x, y);

    /// <summary>Outward unit normal of the distance field.</summary>
    public Vector2 Normal(float x, float y) => Normal(x, y, _distance(x, y));

    /// <summary>Outward unit normal of the distance field (by forward differences from the distance d at x, y).</summary>
    public Vector2 Normal(float x, float y, float d, float eps = 0.004f)
    {
        var n = new Vector2(_distance(x + eps, y) - d, _distance(x, y + eps) - d);
        float len = n.Length();
        return len > 1e-8f ? n / len : Vector2.Zero;
    }

    public static Shape Custom(Func<float, float, float> distance, ShapeBounds bounds) => new(distance, bounds);

    public static Shape Circle(float cx, float cy, float r) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, ShapeBounds.Around(cx, cy, r, r));

    /// <summary>An ellipse (distance approximate near the ends of a long ellipse, which is fine for coverage).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        float m = MathF.Min(rx, ry);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            float k = MathF.Sqrt(u * u + v * v);
            // First-order correction by the gradient keeps the edge one pixel wide on both axes.
            float gx = u / rx, gy = v / ry;
            float g = MathF.Sqrt(gx * gx + gy * gy);
            return k > 1e-6f && g > 1e-6f ? (k - 1f) * k / g : -m;
        }, ShapeBounds.Around(cx, cy, rx, ry));
    }

    /// <summary>A box with rounded corners, optionally turned by degrees (counter-clockwise).</summary>
    public static Shape Box(float cx, float cy, float halfW, float halfH, float radius = 0f, float rotationDegrees = 0f)
    {
        radius = MathF.Min(radius, MathF.Min(halfW, halfH));
        float c = MathF.Cos(-rotationDegrees * (MathF.PI / 180f)), s = MathF.Sin(-rotationDegrees * (MathF.PI / 180f));
        float bx = halfW - radius, by = halfH - radius;
        float reach = MathF.Sqrt(halfW * halfW + halfH * halfH);
        var bounds = rotationDegrees == 0f ? ShapeBounds.Around(cx, cy, halfW, halfH) : ShapeBounds.Around(cx, cy, reach, reach);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float px = x - cx, py = y - cy;
            float lx = MathF.Abs(px * c - py * s) - bx, ly = MathF.Abs(px * s + py * c) - by;
            float ox = MathF.Max(lx, 0f), oy = MathF.Max(ly, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(lx, ly), 0f) - radius;
        }, bounds);
    }

    /// <summary>A line segment with round ends of the given radius.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float radius)
    {
        float ex = bx - ax, ey = by - ay, ee = ex * ex + ey * ey;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float wx = x - ax, wy = y - ay;
            float t = ee > 0 ? Math.Clamp((wx * ex + wy * ey) / ee, 0f, 1f) : 0f;
            float dx = wx - ex * t, dy = wy - ey * t;
            return MathF.Sqrt(dx * dx + dy * dy) - radius;
        }, new ShapeBounds(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by)).Expand(radius));
    }

    /// <summary>A closed polygon (any winding, convex or not).</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs three points.", nameof(points));
        var px = new float[points.Length];
        var py = new float[points.Length];
        var b = new ShapeBounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            px[i] = points[i].X;
            py[i] = points[i].Y;
            b = b.Union(new ShapeBounds(px[i], py[i], px[i], py[i]));
        }
        int n = points.Length;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float d = (x - px[0]) * (x - px[0]) + (y - py[0]) * (y - py[0]);
            float sign = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float ex = px[j] - px[i], ey = py[j] - py[i];
                float wx = x - px[i], wy = y - py[i];
                float ee = ex * ex + ey * ey;
                float t = ee > 0f ? Math.Clamp((wx * ex + wy * ey) / ee, 0f, 1f) : 0f;
                float bx = wx - ex * t, by = wy - ey * t;
                d = MathF.Min(d, bx * bx + by * by);
                bool c1 = y >= py[i], c2 = y < py[j], c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }, b);
    }

    /// <summary>A regular polygon whose rounded outline still reaches the given circumradius's sides.</summary>
    public static Shape RegularPolygon(float cx, float cy, float circumRadius, int sides, float rotationDegrees, float cornerRadius = 0f)
    {
        float inner = circumRadius - cornerRadius / MathF.Cos(MathF.PI / sides);
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDegrees + 360f * i / sides) * (MathF.PI / 180f);
            pts[i] = new Vector2(cx + inner * MathF.Cos(a), cy + inner * MathF.Sin(a));
        }
        return cornerRadius > 0 ? Polygon(pts).Round(cornerRadius) : Polygon(pts);
    }

    /// <summary>A star with the given number of points; the first point at rotationDegrees.</summary>
    public static Shape Star(float cx, float cy, float outerRadius, float innerRadius, int points, float rotationDegrees, float cornerRadius = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float r = (i % 2 == 0 ? outerRadius : innerRadius) - cornerRadius;
            float a = (rotationDegrees + 180f * i / points) * (MathF.PI / 180f);
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return cornerRadius > 0 ? Polygon(pts).Round(cornerRadius) : Polygon(pts);
    }

    /// <summary>
    /// A stroke along a circle from startDegrees counter-clockwise to endDegrees, with round caps.
    /// </summary>
    public static Shape Arc(float cx, float cy, float radius, float thickness, float startDegrees, float endDegrees)
    {
        float a0 = startDegrees * (MathF.PI / 180f);
        float span = (endDegrees - startDegrees) * (MathF.PI / 180f);
        float half = thickness * 0.5f;
        float sx = cx + radius * MathF.Cos(a0), sy = cy + radius * MathF.Sin(a0);
        float ex = cx + radius * MathF.Cos(a0 + span), ey = cy + radius * MathF.Sin(a0 + span);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float a = MathF.Atan2(dy, dx) - a0;
            a %= MathF.Tau;
            if (a < 0) a += MathF.Tau;
            if (a <= span) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - half;
            float d1 = MathF.Sqrt((x - sx) * (x - sx) + (y - sy) * (y - sy));
            float d2 = MathF.Sqrt((x - ex) * (x - ex) + (y - ey) * (y - ey));
            return MathF.Min(d1, d2) - half;
        }, ShapeBounds.Around(cx, cy, radius + half, radius + half));
    }

    /// <summary>A quadratic curve stroke (for fuses, grins, swooshes), sampled as short capsules.</summary>
    public static Shape Curve(Vector2 a, Vector2 control, Vector2 b, float radius, int segments = 12)
    {
        Shape? s = null;
        Vector2 prev = a;
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments;
            var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
            var seg = Capsule(prev.X, prev.Y, p.X, p.Y, radius);
            s = s == null ? seg : s.Union(seg);
            prev = p;
        }
        return s!;
    }

    public Shape Union(Shape other)
    {
        var a = _distance;
        var b = other._distance;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Min(a(x, y), b(x, y)), Bounds.Union(other.Bounds));
    }

    public static Shape Union(params Shape[] shapes)
    {
        var distances = shapes.Select(s => s._distance).ToArray();
        var bounds = shapes[0].Bounds;
        foreach (var s in shapes) bounds = bounds.Union(s.Bounds);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float d = float.MaxValue;
            foreach (var p in distances) d = MathF.Min(d, p(x, y));
            return d;
        }, bounds);
    }

    /// <summary>Union that melts the two shapes together over a blend width k.</summary>
    public Shape SmoothUnion(Shape other, float k)
    {
        var a = _distance;
        var b = other._distance;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float da = a(x, y), db = b(x, y);
            float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
            return db + (da - db) * h - k * h * (1f - h);
        }, Bounds.Union(other.Bounds).Expand(k * 0.25f));
    }

    public Shape Subtract(Shape other)
    {
        var a = _distance;
        var b = other._distance;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), -b(x, y)), Bounds);
    }

    public Shape Intersect(Shape other)
    {
        var a = _distance;
        var b = other._distance;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(a(x, y), b(x, y)), Bounds.Intersect(other.Bounds));
    }

    /// <summary>Grows the shape outwards by r, rounding its corners.</summary>
    public Shape Round(float r)
    {
        var a = _distance;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x, y) - r, Bounds.Expand(r));
    }

    /// <summary>Shrinks the shape inwards by w.</summary>
    public Shape Inset(float w)
    {
        var a = _distance;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x, y) + w, Bounds);
    }

    /// <summary>The band of width w just inside the shape's edge.</summary>
    public Shape Outline(float w)
    {
        var a = _distance;
        float h = w * 0.5f;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(a(x, y) + h) - h, Bounds);
    }

    /// <summary>The band of width w centred on the shape's edge.</summary>
    public Shape Stroke(float w)
    {
        var a = _distance;
        float h = w * 0.5f;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Abs(a(x, y)) - h, Bounds.Expand(h));
    }

    public Shape Translate(float dx, float dy)
    {
        var a = _distance;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(x - dx, y - dy), Bounds.Offset(dx, dy));
    }

    /// <summary>Turns the shape counter-clockwise by degrees about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx = 0f, float cy = 0f)
    {
        var a = _distance;
        float r = -degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var b = Bounds;
        float ext = MathF.Max(
            MathF.Max(Corner(b.MinX, b.MinY), Corner(b.MaxX, b.MinY)),
            MathF.Max(Corner(b.MinX, b.MaxY), Corner(b.MaxX, b.MaxY)));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float px = x - cx, py = y - cy;
            return a(cx + px * c - py * s, cy + px * s + py * c);
        }, ShapeBounds.Around(cx, cy, ext, ext));

        float Corner(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    }

    /// <summary>Keeps the part left of x = cx and mirrors it onto the right (for symmetric drawings).</summary>
    public Shape MirrorX(float cx = 0f)
    {
        var a = _distance;
        var b = Bounds;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => a(cx - MathF.Abs(x - cx), y),
            new ShapeBounds(MathF.Min(b.MinX, 2 * cx - b.MaxX), b.MinY, MathF.Max(b.MaxX, 2 * cx - b.MinX), b.MaxY));
    }
}
