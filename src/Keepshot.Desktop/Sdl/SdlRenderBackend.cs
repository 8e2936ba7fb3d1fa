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

                // Hand SDL only the vertices this batch uses (with indices counted from the first of them):
                // SDL looks over every vertex it is given, so passing the whole list each time would cost
                // vertices × batches per frame.
                int first = int.MaxValue, last = -1;
                int* indices = source + batch.IndexStart;
                for (int i = 0; i < batch.IndexCount; i++)
                {
                    int v = indices[i];
                    if (v < first) first = v;
                    if (v > last) last = v;
                }
                if (first < 0 || last >= list.VertexCount) { ReportFailure("a batch points outside the vertex list"); continue; }
                int* batchIndices = rebased + batch.IndexStart;
                for (int i = 0; i < batch.IndexCount; i++) batchIndices[i] = indices[i] - first;

                if (!SDL3.SDL_RenderGeometry(_renderer, texture, (SDL_Vertex*)(vertices + first), last - first + 1, batchIndices, batch.IndexCount))
                    ReportFailure(SDL3.SDL_GetError() ?? "unknown");
                drawCalls++;
            }
        }
        SDL3.SDL_SetRenderClipRect(_renderer, null);
        LastDrawCalls = drawCalls;
        _textures.EndFrame();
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
