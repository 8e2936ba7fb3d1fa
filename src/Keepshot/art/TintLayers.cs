using System.Numerics;

namespace Keepshot.Art;

/// <summary>
/// Splits a full-colour picture into greyscale layers whose colour comes from a tint, so tinting every layer
/// with the grey of its tint gives the picture's own greyscale. Each pixel is read as a shade of one of the
/// picture's key colours with white light mixed in: one layer per key colour (the shade), drawn first, and a
/// white layer on top (the light). Drawn in that order with their tints, the layers give the picture back.
/// The first key's layer covers the whole picture; the others lie over it where their colour is, with their
/// borders and the light softened over a pixel or two, so no layer has a cut-out edge when it is filtered.
/// </summary>
public static class TintLayers
{
    /// <summary>
    /// The layers of the picture: one per key colour, then the white light. Without key colours the picture
    /// is taken as grey already: one layer of its luma, tinted white.
    /// </summary>
    public static TintLayer[] Split(Canvas picture, IReadOnlyList<Vector3> keys)
    {
        if (keys.Count == 0) return [new TintLayer(Luma(picture), Vector3.One)];
        int width = picture.Width, height = picture.Height, n = width * height;
        var owner = new int[n];
        var white = new float[n];
        var colours = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var px = picture.PixelAt(i % width, i / width);
            if (px.W <= 0f) continue;
            colours[i] = Vector3.Clamp(new Vector3(px.X, px.Y, px.Z) / px.W, Vector3.Zero, Vector3.One);
            owner[i] = Nearest(colours[i], keys, out _, out white[i]);
        }
        var light = Soften(white, width, height);
        var layers = new TintLayer[keys.Count + 1];
        for (int k = 0; k < keys.Count; k++) layers[k] = new TintLayer(picture.Blank(), keys[k]);
        layers[keys.Count] = new TintLayer(picture.Blank(), Vector3.One);
        var share = new float[n];
        for (int k = 0; k < keys.Count; k++)
        {
            // The first layer lies under everything; each other one covers its own pixels, softly at its border.
            if (k == 0) Array.Fill(share, 1f);
            else
            {
                for (int i = 0; i < n; i++) share[i] = owner[i] == k ? 1f : 0f;
                share = Soften(share, width, height);
            }
            for (int i = 0; i < n; i++)
            {
                float a = picture.PixelAt(i % width, i / width).W;
                if (a <= 0f || share[i] <= 0f) continue;
                float w = light[i];
                Fit(colours[i], keys[k], out float shade, out _);
                // colour ≈ (1 − w)·g·key + w: this layer at grey g, covered by white at coverage w; its alpha
                // is chosen so that, under the light, the pair has the picture's alpha.
                float g = w < 1f ? Math.Clamp(shade / (1f - w), 0f, 1f) : 0f;
                // (Under opaque full white the layer is hidden; it stays opaque there so it has no hole.)
                float keyAlpha = w * a < 1f ? a * (1f - w) / (1f - w * a) : 1f;
                float alpha = keyAlpha * share[i];
                layers[k].Picture.SetPixel(i % width, i / width, new Vector4(g * alpha, g * alpha, g * alpha, alpha));
            }
        }
        var top = layers[keys.Count].Picture;
        for (int i = 0; i < n; i++)
        {
            float alpha = light[i] * picture.PixelAt(i % width, i / width).W;
            top.SetPixel(i % width, i / width, new Vector4(alpha, alpha, alpha, alpha));
        }
        return layers;
    }

    /// <summary>A 3 × 3 binomial blur: a hard border between two values becomes a ramp a few pixels wide.</summary>
    private static float[] Soften(float[] values, int width, int height)
    {
        var result = new float[values.Length];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float sum = 0f, weight = 0f;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= height) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= width) continue;
                        float wgt = (dx == 0 ? 2f : 1f) * (dy == 0 ? 2f : 1f);
                        sum += values[yy * width + xx] * wgt;
                        weight += wgt;
                    }
                }
                result[y * width + x] = sum / weight;
            }
        }
        return result;
    }

    /// <summary>
    /// The key colour that explains the colour best, with its fit. Colours that several keys explain about
    /// as well (greys and whites) go to the first of them, so regions stay whole in one layer.
    /// </summary>
    private static int Nearest(Vector3 colour, IReadOnlyList<Vector3> keys, out float shade, out float white)
    {
        const float Tie = 1e-3f;
        Span<float> errors = stackalloc float[keys.Count];
        float least = float.MaxValue;
        for (int k = 0; k < keys.Count; k++)
        {
            Fit(colour, keys[k], out float s, out float w);
            errors[k] = (colour - (s * keys[k] + new Vector3(w))).LengthSquared();
            least = MathF.Min(least, errors[k]);
        }
        int best = 0;
        while (errors[best] > least + Tie) best++;
        Fit(colour, keys[best], out shade, out white);
        return best;
    }

    /// <summary>
    /// The shade s ≥ 0 and white w in 0..1 with s + w ≤ 1 for which s·key + w is nearest the colour
    /// (least squares, clamped to those limits).
    /// </summary>
    public static void Fit(Vector3 colour, Vector3 key, out float shade, out float white)
    {
        float kk = Vector3.Dot(key, key), k1 = key.X + key.Y + key.Z;
        float kc = Vector3.Dot(key, colour), c1 = colour.X + colour.Y + colour.Z;
        float det = 3f * kk - k1 * k1;
        if (kk < 1e-6f)
        {
            shade = 0f;
            white = Math.Clamp(c1 / 3f, 0f, 1f);
            return;
        }
        if (det < 1e-4f * kk)
        {
            // A grey key: white adds nothing the key cannot give.
            shade = Math.Clamp(kc / kk, 0f, 1f);
            white = 0f;
            return;
        }
        shade = (3f * kc - k1 * c1) / det;
        white = (kk * c1 - k1 * kc) / det;
        if (white < 0f)
        {
            white = 0f;
            shade = Math.Clamp(kc / kk, 0f, 1f);
        }
        else if (shade < 0f)
        {
            shade = 0f;
            white = Math.Clamp(c1 / 3f, 0f, 1f);
        }
        else if (shade + white > 1f)
        {
            // On the edge s + w = 1: colour ≈ key + w·(1 − key).
            var toWhite = Vector3.One - key;
            float tt = Vector3.Dot(toWhite, toWhite);
            white = tt > 1e-6f ? Math.Clamp(Vector3.Dot(toWhite, colour - key) / tt, 0f, 1f) : 0f;
            shade = 1f - white;
        }
    }

    /// <summary>BT.601 luma of each pixel, alpha kept.</summary>
    public static Canvas Luma(Canvas picture)
    {
        var grey = picture.Blank();
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var p = picture.PixelAt(x, y);
                float v = 0.299f * p.X + 0.587f * p.Y + 0.114f * p.Z;
                grey.SetPixel(x, y, new Vector4(v, v, v, p.W));
            }
        }
        return grey;
    }
}
