/*
 * Decides whether two placed shapes touch or overlap, choosing the method by the pair of shape
 * types. Circle pairs are compared in world space; pairs with a polygon are moved into a polygon's
 * own frame, where its stored vertices and normals serve unrotated. TriggerTracker repeats the
 * circle case using Apply, so the two must stay in step.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

/// <summary>
/// Exact overlap tests for the shapes colliders make (circles, convex polygons), touching included,
/// without allocating: they run for every candidate pair of every step. Polygons are tested by separating
/// axes, a circle against a polygon by its distance to the nearest edge or corner.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, ref AetherTransform xa, Shape b, ref AetherTransform xb)
    {
        switch (a)
        {
            case CircleShape ca when b is CircleShape cb:
            {
                var d = Apply(ref xa, ca.Position) - Apply(ref xb, cb.Position);
                float r = ca.Radius + cb.Radius;
                // Squares avoid a root, and equality counts as touching: radii 1 and 2 with
                // centres 3 apart give 9 <= 9.
                return d.LengthSquared() <= r * r;
            }
            case CircleShape ca when b is PolygonShape pb:
                return CirclePolygon(Apply(ref xa, ca.Position), ca.Radius, pb, ref xb);
            case PolygonShape pa when b is CircleShape cb:
                return CirclePolygon(Apply(ref xb, cb.Position), cb.Radius, pa, ref xa);
            case PolygonShape pa when b is PolygonShape pb:
                // The separating axis may be a normal of either polygon, so both directions are
                // needed.
                return !Separates(pa, ref xa, pb, ref xb) && !Separates(pb, ref xb, pa, ref xa);
            default:
                return AetherCollision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
        }
    }

    private static bool CirclePolygon(AVector2 worldCenter, float radius, PolygonShape polygon, ref AetherTransform xf)
    {
        // Rotation and translation keep distances, so the radius holds in the polygon's frame.
        var c = Invert(ref xf, worldCenter);
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        int n = vertices.Count;
        int edge = 0;
        float separation = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float s = Dot(normals[i], c - vertices[i]);
            // The polygon lies wholly behind each edge line, so a centre beyond one by more than
            // the radius settles it.
            if (s > radius) return false;
            if (s > separation)
            {
                separation = s;
                edge = i;
            }
        }
        if (separation <= 0f) return true; // centre inside
        var v1 = vertices[edge];
        var v2 = vertices[edge + 1 < n ? edge + 1 : 0];
        // Before v1 along the edge, the corner is nearest. Edge (0,0) to (2,0), centre (-1,-1),
        // radius 1.2: the edge distance 1 passes, but 2 > 1.44 misses.
        if (Dot(c - v1, v2 - v1) <= 0f) return (c - v1).LengthSquared() <= radius * radius;
        if (Dot(c - v2, v1 - v2) <= 0f) return (c - v2).LengthSquared() <= radius * radius;
        return true; // nearest to the face, and within radius of it
    }

    /// <summary>True when one of a's edge normals separates b from a.</summary>
    private static bool Separates(PolygonShape a, ref AetherTransform xa, PolygonShape b, ref AetherTransform xb)
    {
        var va = a.Vertices;
        var na = a.Normals;
        var vb = b.Vertices;
        Span<AVector2> local = stackalloc AVector2[vb.Count];
        // Converted once here, not again for each edge.
        for (int j = 0; j < vb.Count; j++) local[j] = Invert(ref xa, Apply(ref xb, vb[j]));
        for (int i = 0; i < va.Count; i++)
        {
            var normal = na[i];
            var origin = va[i];
            float min = float.MaxValue;
            foreach (var p in local) min = MathF.Min(min, Dot(normal, p - origin));
            // Zero means touching, which does not separate.
            if (min > 0f) return true;
        }
        return false;
    }

    internal static AVector2 Apply(ref AetherTransform xf, AVector2 v) =>
        new(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);

    /// <summary>
    /// Undoes Apply in reverse order, translation first; this needs q to have unit length.
    /// </summary>
    private static AVector2 Invert(ref AetherTransform xf, AVector2 v)
    {
        float x = v.X - xf.p.X, y = v.Y - xf.p.Y;
        return new AVector2(xf.q.R * x + xf.q.i * y, -xf.q.i * x + xf.q.R * y);
    }

    private static float Dot(AVector2 a, AVector2 b) => a.X * b.X + a.Y * b.Y;
}
