using System.Runtime.CompilerServices;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>
/// Draws the game's draw lists with SDL's renderer: clear, then one geometry call per batch. Also reads
/// the finished frame back (pictures of the window, tests).
/// </summary>
public sealed unsafe class SdlRenderBackend : IRenderBackend, IDisposable
{
    private readonly SDL_Renderer* _renderer;
    private readonly ILog _log;
    private readonly SdlTextureCache _textures;
    private int[] _batchIndices = new int[6144];
    private bool _reportedDrawFailure;

    static SdlRenderBackend()
    {
        // The draw list hands its vertex array straight to SDL, so the two layouts must match.
        if (sizeof(Vertex) != sizeof(SDL_Vertex))
            throw new InvalidOperationException("The engine's Vertex no longer matches SDL_Vertex.");
    }

    public SdlRenderBackend(SDL_Renderer* renderer, ILog log)
    {
        _renderer = renderer;
        _log = log;
        _textures = new SdlTextureCache(renderer, log);
        _textures.Released = _outlines.Forget;
        SDL3.SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    /// <summary>Number of game textures that have an SDL copy right now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    public void Submit(DrawList list)
    {
        var clear = list.ClearColor;
        SDL3.SDL_SetRenderClipRect(_renderer, null);
        // A transparent clear colour: an overlay drawn over the last list.
        if (clear.A > 0)
        {
            SDL3.SDL_SetRenderDrawColor(_renderer, ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), ToByte(clear.A));
            SDL3.SDL_RenderClear(_renderer);
        }

        int drawCalls = 0;
        LastOutlinedQuads = 0;
        LastSkippedQuads = 0;
        var batches = list.Batches;
        if (_batchIndices.Length < list.IndexCount) _batchIndices = new int[Math.Max(list.IndexCount, _batchIndices.Length * 2)];
        fixed (Vertex* vertices = list.VertexBuffer)
        fixed (int* source = list.IndexBuffer)
        fixed (int* rebased = _batchIndices)
        {
            for (int b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (batch.IndexCount <= 0) continue;
                if (!SetClip(batch.Clip)) continue;
                SDL_Texture* texture = batch.Texture != null ? _textures.Get(batch.Texture, batch.OpaqueColor) : null;
                if (batch.Texture != null && texture == null) continue;
                if (batch.Texture == null) SetColorBlending(!batch.OpaqueColor);
                else if (DrawOutlines && _textures.IsBlending(batch.Texture) && Outline(list, batch, vertices, source))
                {
                    if (_outlineIndexCount > 0)
                    {
                        fixed (Vertex* outlined = _outlineVertices)
                        fixed (int* outlinedIndices = _outlineIndices)
                        {
                            if (!SDL3.SDL_RenderGeometry(_renderer, texture, (SDL_Vertex*)outlined, _outlineVertexCount, outlinedIndices, _outlineIndexCount))
                                ReportFailure(SDL3.SDL_GetError() ?? "unknown");
                        }
                        drawCalls++;
                    }
                    continue;
                }

                // Hand SDL only the vertices this batch uses (with indices counted from the first of them):
                // SDL looks over every vertex it is given, so passing the whole list each time would cost
                // vertices × batches per frame.
                int* indices = source + batch.IndexStart;
                int* batchIndices = rebased + batch.IndexStart;
                int count = batch.IndexCount;
                bool blending = batch.Texture == null ? !batch.OpaqueColor : _textures.IsBlending(batch.Texture);
                if (blending && SkipInvisible)
                {
                    count = KeepVisibleQuads(indices, batchIndices, count, vertices, list.VertexCount);
                    if (count == 0) continue;
                    indices = batchIndices;
                }
                int first = int.MaxValue, last = -1;
                for (int i = 0; i < count; i++)
                {
                    int v = indices[i];
                    if (v < first) first = v;
                    if (v > last) last = v;
                }
                if (first < 0 || last >= list.VertexCount) { ReportFailure("a batch points outside the vertex list"); continue; }
                for (int i = 0; i < count; i++) batchIndices[i] = indices[i] - first;

                if (!SDL3.SDL_RenderGeometry(_renderer, texture, (SDL_Vertex*)(vertices + first), last - first + 1, batchIndices, count))
                    ReportFailure(SDL3.SDL_GetError() ?? "unknown");
                drawCalls++;
            }
        }
        SDL3.SDL_SetRenderClipRect(_renderer, null);
        LastDrawCalls = drawCalls;
        _textures.EndFrame();
    }

    /// <summary>
    /// Blended quads whose four corners' alpha is below half a step of the window's 8 bits are left out (off: sent
    /// as they are, to compare). The pixel's alpha is the texel's (at most 1) times the corner's, so it comes out
    /// under half a step too: it rounds to 0, or blends in less than half a step of any channel, which rounds back
    /// to the pixel below. Either way nothing changes.
    /// </summary>
    public bool SkipInvisible { get; set; } = true;

    /// <summary>Blended quads of the last frame left out as invisible.</summary>
    public int LastSkippedQuads { get; private set; }

    /// <summary>Below half of 1/255, with a margin for the rounding of the vertex colour itself.</summary>
    public const float InvisibleAlpha = 0.49f / 255f;

    /// <summary>Copies the batch's indices into <paramref name="kept"/> without its invisible quads; returns how many are left.</summary>
    private int KeepVisibleQuads(int* indices, int* kept, int count, Vertex* vertices, int vertexCount)
    {
        if (count % 6 != 0)
        {
            for (int i = 0; i < count; i++) kept[i] = indices[i];
            return count;
        }
        int n = 0;
        for (int i = 0; i < count; i += 6)
        {
            int* quad = indices + i;
            if (IsQuad(quad, vertexCount))
            {
                Vertex* q = vertices + quad[0];
                if (q[0].A < InvisibleAlpha && q[1].A < InvisibleAlpha && q[2].A < InvisibleAlpha && q[3].A < InvisibleAlpha)
                {
                    LastSkippedQuads++;
                    continue;
                }
            }
            for (int j = 0; j < 6; j++) kept[n + j] = quad[j];
            n += 6;
        }
        return n;
    }

    /// <summary>Reads the frame drawn so far (call before presenting it); null if SDL cannot.</summary>
    public RgbaImage? ReadPixels()
    {
        var surface = ReadSurface();
        if (surface == null) return null;
        try
        {
            int w = surface->w, h = surface->h;
            var pixels = new byte[w * h * 4];
            fixed (byte* dst = pixels)
            {
                for (int y = 0; y < h; y++)
                    Unsafe.CopyBlock(dst + y * w * 4, (byte*)surface->pixels + y * surface->pitch, (uint)(w * 4));
            }
            return new RgbaImage(w, h, pixels);
        }
        finally { SDL3.SDL_DestroySurface(surface); }
    }

    /// <summary>Saves the frame drawn so far (call before presenting it) as a PNG picture.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            _log.Error($"The picture {path} cannot be saved: {e.Message}");
            return false;
        }
        var surface = ReadSurface();
        if (surface == null) return false;
        try
        {
            if (SDL3.SDL_SavePNG(surface, path)) return true;
            _log.Error($"The picture {path} could not be saved: {SDL3.SDL_GetError()}");
            return false;
        }
        finally { SDL3.SDL_DestroySurface(surface); }
    }

    /// <summary>The frame as an RGBA32 surface (the caller destroys it).</summary>
    private SDL_Surface* ReadSurface()
    {
        var read = SDL3.SDL_RenderReadPixels(_renderer, null);
        if (read == null)
        {
            _log.Error($"Reading the frame back failed: {SDL3.SDL_GetError()}");
            return null;
        }
        if (read->format == SDL3.SDL_PIXELFORMAT_RGBA32) return read;
        var converted = SDL3.SDL_ConvertSurface(read, SDL3.SDL_PIXELFORMAT_RGBA32);
        SDL3.SDL_DestroySurface(read);
        if (converted == null) _log.Error($"Converting the frame failed: {SDL3.SDL_GetError()}");
        return converted;
    }

    /// <summary>
    /// Big blended sprites are drawn as their outline (<see cref="SpriteOutline"/>) instead of their whole quad: the
    /// same picture with fewer pixels filled. Off draws every quad whole (to compare the two).
    /// </summary>
    public bool DrawOutlines { get; set; } = true;

    /// <summary>Quads of the last frame drawn as their sprite's outline.</summary>
    public int LastOutlinedQuads { get; private set; }

    /// <summary>
    /// Quads of this many pixels (256 × 256) or more are drawn as their outline when they have one. An outline is some
    /// thirty triangles, and the software rasteriser sets each up on the drawing thread (about 0.7 µs) while it fills
    /// pixels on all cores: below this the pixels a ring's outline leaves out save less time than its triangles cost
    /// (measured at 1600 × 900: outlining quads down to 110 × 110 cost the drawing thread 2 ms and saved no more).
    /// </summary>
    public float OutlineMinimumArea { get; set; } = 65536f;

    /// <summary>
    /// A smaller quad is drawn as its outline too when the outline leaves out at least this many pixels for each
    /// triangle it adds to the quad's two (a thin ring of 180 pixels, say). Off (infinite) unless set: at 1000 it would
    /// outline the enemies of a 4K window too, whose pictures then differ by a level on one pixel in ten thousand.
    /// </summary>
    public float PixelsSavedPerTriangle { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// The figure for thin bomb rings: a triangle costs the drawing thread about 0.8 µs, a pixel costs the rasteriser
    /// about 10 ns shared among a dozen threads.
    /// </summary>
    public const float ThinOutlinePixelsPerTriangle = 1000f;

    /// <summary>Quads below this many pixels are drawn whole without looking for an outline (balls, glyphs, sparks).</summary>
    public const float SmallestOutlined = 8000f;

    private readonly SpriteOutlineCache _outlines = new();
    private Vertex[] _outlineVertices = new Vertex[4096];
    private int[] _outlineIndices = new int[6144];
    private int _outlineVertexCount, _outlineIndexCount;

    /// <summary>
    /// Writes the batch into the outline buffers with its big quads as outlines; false (nothing written) when no
    /// quad of the batch is worth it, so the batch goes to SDL as it stands.
    /// </summary>
    private bool Outline(DrawList list, DrawBatch batch, Vertex* vertices, int* indices)
    {
        var texture = batch.Texture!;
        int end = batch.IndexStart + batch.IndexCount;
        if (batch.IndexCount % 6 != 0) return false;
        bool bySaving = float.IsFinite(PixelsSavedPerTriangle);
        float lookFrom = bySaving ? Math.Min(OutlineMinimumArea, SmallestOutlined) : OutlineMinimumArea;
        bool any = false;
        for (int i = batch.IndexStart; i < end; i += 6)
        {
            if (!IsQuad(indices + i, list.VertexCount)) return false;
            if (!any && Area(vertices + indices[i]) >= lookFrom) any = true;
        }
        if (!any) return false;

        _outlineVertexCount = 0;
        _outlineIndexCount = 0;
        int outlined = 0;
        for (int i = batch.IndexStart; i < end; i += 6)
        {
            Vertex* q = vertices + indices[i];
            if (SkipInvisible && q[0].A < InvisibleAlpha && q[1].A < InvisibleAlpha && q[2].A < InvisibleAlpha && q[3].A < InvisibleAlpha)
            {
                LastSkippedQuads++;
                continue;
            }
            float area = Area(q);
            var outline = area >= lookFrom && Fits(q, texture) ? _outlines.Get(texture, q[0].U, q[0].V, q[2].U, q[2].V) : null;
            if (outline != null && area < OutlineMinimumArea && !(bySaving && area * (1 - outline.Share) >= PixelsSavedPerTriangle * (outline.Triangles.Length / 3 - 2)))
                outline = null;
            if (outline == null || (outline.ReachesSides && !IsSquareToWindow(q))) { AppendQuad(q); continue; }
            outlined++;
            AppendOutline(q, outline);
        }
        LastOutlinedQuads += outlined;
        return true;
    }

    // The draw list's quad: four vertices, two triangles (0 1 2) and (0 2 3).
    private static bool IsQuad(int* i, int vertexCount)
    {
        int b = i[0];
        return b >= 0 && b + 3 < vertexCount && i[1] == b + 1 && i[2] == b + 2 && i[3] == b && i[4] == b + 2 && i[5] == b + 3;
    }

    private static float Area(Vertex* q) => MathF.Abs((q[1].X - q[0].X) * (q[3].Y - q[0].Y) - (q[3].X - q[0].X) * (q[1].Y - q[0].Y));

    /// <summary>
    /// A quad an outline can stand in for: one colour, texture coordinates along its sides, and a parallelogram
    /// (its two triangles map the picture the same way, so the outline's triangles sample exactly where it did).
    /// </summary>
    private static bool Fits(Vertex* q, Texture texture)
    {
        for (int c = 1; c < 4; c++)
            if (q[c].R != q[0].R || q[c].G != q[0].G || q[c].B != q[0].B || q[c].A != q[0].A) return false;
        if (q[1].V != q[0].V || q[3].U != q[0].U || q[2].U != q[1].U || q[2].V != q[3].V) return false;
        float ex = q[2].X - q[1].X - q[3].X + q[0].X, ey = q[2].Y - q[1].Y - q[3].Y + q[0].Y;
        float across = MathF.Sqrt((q[1].X - q[0].X) * (q[1].X - q[0].X) + (q[1].Y - q[0].Y) * (q[1].Y - q[0].Y));
        float down = MathF.Sqrt((q[3].X - q[0].X) * (q[3].X - q[0].X) + (q[3].Y - q[0].Y) * (q[3].Y - q[0].Y));
        if (across <= 0 || down <= 0) return false;
        // Texels a pixel spans; how far off a parallelogram the quad is must stay well inside the outline's margin.
        float texelsPerPixel = MathF.Max(texture.Width * MathF.Abs(q[1].U - q[0].U) / across, texture.Height * MathF.Abs(q[3].V - q[0].V) / down);
        return MathF.Sqrt(ex * ex + ey * ey) * texelsPerPixel < 0.01f;
    }

    private static bool IsSquareToWindow(Vertex* q) =>
        q[0].Y == q[1].Y && q[3].Y == q[2].Y && q[0].X == q[3].X && q[1].X == q[2].X;

    private void AppendQuad(Vertex* q)
    {
        EnsureOutlineRoom(4, 6);
        int b = _outlineVertexCount;
        for (int c = 0; c < 4; c++) _outlineVertices[b + c] = q[c];
        int i = _outlineIndexCount;
        _outlineIndices[i] = b; _outlineIndices[i + 1] = b + 1; _outlineIndices[i + 2] = b + 2;
        _outlineIndices[i + 3] = b; _outlineIndices[i + 4] = b + 2; _outlineIndices[i + 5] = b + 3;
        _outlineVertexCount += 4;
        _outlineIndexCount += 6;
    }

    private void AppendOutline(Vertex* q, SpriteOutline outline)
    {
        var points = outline.Points;
        var triangles = outline.Triangles;
        if (triangles.Length == 0) return;
        EnsureOutlineRoom(points.Length, triangles.Length);
        int b = _outlineVertexCount;
        float ax = q[1].X - q[0].X, ay = q[1].Y - q[0].Y, dx = q[3].X - q[0].X, dy = q[3].Y - q[0].Y;
        float du = q[1].U - q[0].U, dv = q[3].V - q[0].V;
        for (int p = 0; p < points.Length; p++)
        {
            float s = points[p].X, t = points[p].Y;
            ref var v = ref _outlineVertices[b + p];
            v = q[0];
            // From the corner on the point's side, so a point on the right or bottom side lands exactly on it.
            ref readonly var from = ref q[s == 1 ? (t == 1 ? 2 : 1) : (t == 1 ? 3 : 0)];
            float fs = s == 1 ? 0 : s, ft = t == 1 ? 0 : t;
            v.X = from.X + fs * ax + ft * dx;
            v.Y = from.Y + fs * ay + ft * dy;
            v.U = q[0].U + s * du;
            v.V = q[0].V + t * dv;
        }
        int i = _outlineIndexCount;
        for (int t = 0; t < triangles.Length; t++) _outlineIndices[i + t] = b + triangles[t];
        _outlineVertexCount += points.Length;
        _outlineIndexCount += triangles.Length;
    }

    private void EnsureOutlineRoom(int vertices, int indices)
    {
        if (_outlineVertexCount + vertices > _outlineVertices.Length)
            Array.Resize(ref _outlineVertices, Math.Max(_outlineVertices.Length * 2, _outlineVertexCount + vertices));
        if (_outlineIndexCount + indices > _outlineIndices.Length)
            Array.Resize(ref _outlineIndices, Math.Max(_outlineIndices.Length * 2, _outlineIndexCount + indices));
    }

    private bool _colorBlending = true;

    /// <summary>Plain-colour batches that are opaque overwrite what is below; the others blend.</summary>
    private void SetColorBlending(bool blending)
    {
        if (blending == _colorBlending) return;
        SDL3.SDL_SetRenderDrawBlendMode(_renderer, blending ? SDL_BlendMode.SDL_BLENDMODE_BLEND : SDL_BlendMode.SDL_BLENDMODE_NONE);
        _colorBlending = blending;
    }

    /// <summary>Sets the clip rectangle; false when it leaves nothing to draw.</summary>
    private bool SetClip(PixelRect? clip)
    {
        if (clip is not { } c)
        {
            SDL3.SDL_SetRenderClipRect(_renderer, null);
            return true;
        }
        // Whole pixels that cover the rectangle.
        int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
        int x1 = (int)MathF.Ceiling(c.Right), y1 = (int)MathF.Ceiling(c.Bottom);
        if (x1 <= x0 || y1 <= y0) return false;
        var rect = new SDL_Rect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 };
        SDL3.SDL_SetRenderClipRect(_renderer, &rect);
        return true;
    }

    private void ReportFailure(string reason)
    {
        // Once per run: a broken batch repeats every frame.
        if (_reportedDrawFailure) return;
        _reportedDrawFailure = true;
        _log.Error($"Drawing a batch failed: {reason}");
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public void Dispose() => _textures.Dispose();
}
