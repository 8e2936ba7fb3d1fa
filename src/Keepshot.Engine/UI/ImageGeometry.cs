using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// Turns an interface image into quads of the draw list. Geometry is built in screen pixels with a
/// bottom-left origin on a rectangle of positive size, then mirrored where the element's scale is
/// negative and flipped into the draw list's top-left window pixels.
/// </summary>
internal static class ImageGeometry
{
    /// <summary>Fan triangles of a full radial fill (plus one more at each corner the sweep passes).</summary>
    public const int RadialSegments = 64;

    private struct Target
    {
        public DrawList List;
        public Texture? Texture;
        public Color Color;
        public float ScreenHeight;

        // The drawn rectangle, mirroring and the texture rectangle it maps to (v0 at the top).
        public float X0, Y0, X1, Y1;
        public bool MirrorX, MirrorY;
        public float U0, V0, U1, V1;

        public Vector2 Out(float x, float y)
        {
            if (MirrorX) x = X0 + X1 - x;
            if (MirrorY) y = Y0 + Y1 - y;
            return new Vector2(x, ScreenHeight - y);
        }

        public Vector2 UvAt(float x, float y) => new(
            U0 + (U1 - U0) * (X1 > X0 ? (x - X0) / (X1 - X0) : 0f),
            V1 - (V1 - V0) * (Y1 > Y0 ? (y - Y0) / (Y1 - Y0) : 0f));
    }

    public static void Draw(DrawList list, InterfaceImage image, in UiFrame frame, float canvasScale, Vector2 pivot, float alpha)
    {
        var color = image.DrawColor(alpha);
        if (!(color.A > 0)) return;
        var a = frame.CanvasMin * canvasScale;
        var b = frame.CanvasMax * canvasScale;
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(b.X) || !float.IsFinite(b.Y)) return;

        var t = new Target { List = list, Color = color, ScreenHeight = list.Height };
        t.X0 = MathF.Min(a.X, b.X); t.X1 = MathF.Max(a.X, b.X);
        t.Y0 = MathF.Min(a.Y, b.Y); t.Y1 = MathF.Max(a.Y, b.Y);
        t.MirrorX = b.X < a.X;
        t.MirrorY = b.Y < a.Y;
        if (!(t.X1 > t.X0) || !(t.Y1 > t.Y0)) return;

        var sprite = image.Sprite;
        t.U0 = 0; t.V0 = 0; t.U1 = 1; t.V1 = 1;
        if (sprite != null)
        {
            var tex = sprite.Texture;
            var s = sprite.Source;
            t.Texture = tex;
            t.U0 = s.X / tex.Width; t.V0 = s.Y / tex.Height;
            t.U1 = s.Right / tex.Width; t.V1 = s.Bottom / tex.Height;
        }

        float fill = float.IsFinite(image.FillAmount) ? Math.Clamp(image.FillAmount, 0f, 1f) : 0f;
        if (image.FillMethod != FillMethod.None && fill <= 0f) return;

        if (image.Type == ImageType.Sliced && sprite != null)
        {
            var pixelScale = new Vector2(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y)) * canvasScale;
            DrawSliced(ref t, image, sprite, pixelScale, fill);
            return;
        }

        if (image.PreserveAspect && sprite != null && sprite.Source.W > 0 && sprite.Source.H > 0)
            FitAspect(ref t, sprite.Source.W / sprite.Source.H, pivot);

        switch (image.FillMethod)
        {
            case FillMethod.Radial360 when fill < 1f: DrawRadial(ref t, fill); break;
            case FillMethod.Horizontal: EmitClipped(ref t, t.X0, t.Y0, t.X1, t.Y1, t.U0, t.V0, t.U1, t.V1, t.X0 + (t.X1 - t.X0) * fill, t.Y1); break;
            case FillMethod.Vertical: EmitClipped(ref t, t.X0, t.Y0, t.X1, t.Y1, t.U0, t.V0, t.U1, t.V1, t.X1, t.Y0 + (t.Y1 - t.Y0) * fill); break;
            default: EmitClipped(ref t, t.X0, t.Y0, t.X1, t.Y1, t.U0, t.V0, t.U1, t.V1, t.X1, t.Y1); break;
        }
    }

    private static void FitAspect(ref Target t, float spriteAspect, Vector2 pivot)
    {
        float w = t.X1 - t.X0, h = t.Y1 - t.Y0;
        if (spriteAspect > w / h)
        {
            float nh = w / spriteAspect;
            t.Y0 += (h - nh) * pivot.Y;
            t.Y1 = t.Y0 + nh;
        }
        else
        {
            float nw = h * spriteAspect;
            t.X0 += (w - nw) * pivot.X;
            t.X1 = t.X0 + nw;
        }
    }

    private static void DrawSliced(ref Target t, InterfaceImage image, Sprite sprite, Vector2 pixelScale, float fill)
    {
        var tex = sprite.Texture;
        var border = Vector4.Max(image.Border, Vector4.Zero);
        if (!float.IsFinite(border.X + border.Y + border.Z + border.W)) border = Vector4.Zero;
        // Border sizes on screen, shrunk together when the rectangle is smaller than the borders.
        float l = border.X * pixelScale.X, r = border.Z * pixelScale.X;
        float bo = border.Y * pixelScale.Y, to = border.W * pixelScale.Y;
        float w = t.X1 - t.X0, h = t.Y1 - t.Y0;
        if (l + r > w) { float k = w / (l + r); l *= k; r *= k; }
        if (bo + to > h) { float k = h / (bo + to); bo *= k; to *= k; }

        // Column and row edges on screen (x left→right, y bottom→top) and in the texture (v top→bottom).
        Span<float> xs = stackalloc float[] { t.X0, t.X0 + l, t.X1 - r, t.X1 };
        Span<float> ys = stackalloc float[] { t.Y0, t.Y0 + bo, t.Y1 - to, t.Y1 };
        Span<float> us = stackalloc float[] { t.U0, t.U0 + border.X / tex.Width, t.U1 - border.Z / tex.Width, t.U1 };
        Span<float> vs = stackalloc float[] { t.V1, t.V1 - border.Y / tex.Height, t.V0 + border.W / tex.Height, t.V0 };

        float clipX = t.X1, clipY = t.Y1;
        if (image.FillMethod == FillMethod.Horizontal) clipX = t.X0 + w * fill;
        else if (image.FillMethod == FillMethod.Vertical) clipY = t.Y0 + h * fill;

        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                EmitClipped(ref t, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row + 1], us[col + 1], vs[row], clipX, clipY);
    }

    /// <summary>Emits the quad (x0, y0)–(x1, y1) with texture rectangle (u0, vTop)–(u1, vBottom), cut at clipX and clipY.</summary>
    private static void EmitClipped(ref Target t, float x0, float y0, float x1, float y1,
        float u0, float vTop, float u1, float vBottom, float clipX, float clipY)
    {
        if (!(x1 > x0) || !(y1 > y0) || clipX <= x0 || clipY <= y0) return;
        if (x1 > clipX)
        {
            u1 = u0 + (u1 - u0) * (clipX - x0) / (x1 - x0);
            x1 = clipX;
        }
        if (y1 > clipY)
        {
            vTop = vBottom + (vTop - vBottom) * (clipY - y0) / (y1 - y0);
            y1 = clipY;
        }
        var tl = t.Out(x0, y1);
        var tr = t.Out(x1, y1);
        var br = t.Out(x1, y0);
        var bl = t.Out(x0, y0);
        if (!t.MirrorX && !t.MirrorY)
        {
            t.List.AddQuad(t.Texture, tl, tr, br, bl, t.Color, u0, vTop, u1, vBottom);
            return;
        }
        t.List.AddQuad(t.Texture, tl, tr, br, bl, t.Color);
        SetUvs(t.List, new(u0, vTop), new(u1, vTop), new(u1, vBottom), new(u0, vBottom));
    }

    /// <summary>
    /// A sector of the rectangle from the top, clockwise, as a fan of triangles from the centre to points
    /// on the rectangle's edge. Fan edges fall on every corner, so the sector's outline is exact, and every
    /// 1/<see cref="RadialSegments"/> of a turn, so the geometry grows evenly with the fill.
    /// </summary>
    private static void DrawRadial(ref Target t, float fill)
    {
        float cx = (t.X0 + t.X1) * 0.5f, cy = (t.Y0 + t.Y1) * 0.5f;
        float hw = (t.X1 - t.X0) * 0.5f, hh = (t.Y1 - t.Y0) * 0.5f;
        float end = fill * MathF.Tau;
        float corner = MathF.Atan2(hw, hh);
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        const float step = MathF.Tau / RadialSegments;

        int nextCorner = 0, k = 1;
        float a0 = 0f;
        while (a0 < end)
        {
            while (nextCorner < 4 && corners[nextCorner] <= a0) nextCorner++;
            float a1 = MathF.Min(k * step, end);
            if (nextCorner < 4 && corners[nextCorner] < a1) a1 = corners[nextCorner];
            else if (a1 >= k * step) k++;
            var p0 = EdgePoint(cx, cy, hw, hh, a0);
            var p1 = EdgePoint(cx, cy, hw, hh, a1);
            EmitTriangle(ref t, new Vector2(cx, cy), p0, p1);
            a0 = a1;
        }
    }

    /// <summary>Where the ray from the centre at this angle (clockwise from up) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(float cx, float cy, float hw, float hh, float angle)
    {
        float dx = MathF.Sin(angle), dy = MathF.Cos(angle);
        float tx = MathF.Abs(dx) > 1e-7f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-7f ? hh / MathF.Abs(dy) : float.MaxValue;
        float d = MathF.Min(tx, ty);
        return new Vector2(Math.Clamp(cx + dx * d, cx - hw, cx + hw), Math.Clamp(cy + dy * d, cy - hh, cy + hh));
    }

    /// <summary>A triangle as a quad whose last corner repeats the first.</summary>
    private static void EmitTriangle(ref Target t, Vector2 a, Vector2 b, Vector2 c)
    {
        t.List.AddQuad(t.Texture, t.Out(a.X, a.Y), t.Out(b.X, b.Y), t.Out(c.X, c.Y), t.Out(a.X, a.Y), t.Color);
        var ua = t.UvAt(a.X, a.Y);
        SetUvs(t.List, ua, t.UvAt(b.X, b.Y), t.UvAt(c.X, c.Y), ua);
    }

    /// <summary>Sets the texture coordinates of the quad just added (the draw list's quads take a rectangle).</summary>
    private static void SetUvs(DrawList list, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var v = list.VertexBuffer;
        int i = list.VertexCount - 4;
        v[i].U = a.X; v[i].V = a.Y;
        v[i + 1].U = b.X; v[i + 1].V = b.Y;
        v[i + 2].U = c.X; v[i + 2].V = c.Y;
        v[i + 3].U = d.X; v[i + 3].V = d.Y;
    }
}
