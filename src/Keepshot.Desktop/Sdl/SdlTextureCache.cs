using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>
/// The SDL copies of the game's textures: made on first use, refreshed when a texture's version changes,
/// destroyed once a texture has not been drawn for a while.
/// </summary>
internal sealed unsafe class SdlTextureCache : IDisposable
{
    /// <summary>Frames a texture may go undrawn before its SDL copy is let go.</summary>
    public const int UnusedFramesBeforeRelease = 300;

    private sealed class Entry
    {
        public nint Handle;
        public int Version;
        public long LastUsedFrame;

        /// <summary>Every pixel of the uploaded picture is fully opaque.</summary>
        public bool Opaque;

        /// <summary>The blend mode the SDL texture is set to now (blending, until an opaque draw turns it off).</summary>
        public bool Blending = true;
    }

    private readonly SDL_Renderer* _renderer;
    private readonly ILog _log;
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _released = new();
    private readonly HashSet<Texture> _failed = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public SdlTextureCache(SDL_Renderer* renderer, ILog log)
    {
        _renderer = renderer;
        _log = log;
    }

    public int Count => _entries.Count;

    /// <summary>
    /// The SDL texture for a game texture, set to draw without blending when both the picture and the vertex
    /// colours of the draw are opaque (the same pixels, without reading the window back to mix them).
    /// </summary>
    public SDL_Texture* Get(Texture texture, bool opaqueColor)
    {
        var handle = Get(texture);
        if (handle == null) return null;
        var entry = _entries[texture];
        bool blending = !(opaqueColor && entry.Opaque);
        if (blending != entry.Blending)
        {
            SDL3.SDL_SetTextureBlendMode(handle, blending ? SDL_BlendMode.SDL_BLENDMODE_BLEND : SDL_BlendMode.SDL_BLENDMODE_NONE);
            entry.Blending = blending;
        }
        return handle;
    }

    /// <summary>Whether draws of the texture blend now (as set by the last <see cref="Get(Texture, bool)"/>).</summary>
    public bool IsBlending(Texture texture) => !_entries.TryGetValue(texture, out var entry) || entry.Blending;

    /// <summary>Called with each texture whose SDL copy is let go.</summary>
    public Action<Texture>? Released { get; set; }

    /// <summary>The SDL texture for a game texture, uploaded if it is new or changed; null if SDL refused it.</summary>
    public SDL_Texture* Get(Texture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            if (_failed.Contains(texture)) return null;
            var handle = Create(texture);
            if (handle == null) { _failed.Add(texture); return null; }
            entry = new Entry { Handle = (nint)handle, Version = texture.Version };
            _entries.Add(texture, entry);
            Upload(texture, handle);
            entry.Opaque = IsOpaque(texture);
        }
        else if (entry.Version != texture.Version)
        {
            entry.Version = texture.Version;
            Upload(texture, (SDL_Texture*)entry.Handle);
            entry.Opaque = IsOpaque(texture);
        }
        entry.LastUsedFrame = _frame;
        return (SDL_Texture*)entry.Handle;
    }

    /// <summary>Ends a frame; now and then lets go of textures that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (texture, entry) in _entries)
            if (_frame - entry.LastUsedFrame > UnusedFramesBeforeRelease) _released.Add(texture);
        foreach (var texture in _released)
        {
            SDL3.SDL_DestroyTexture((SDL_Texture*)_entries[texture].Handle);
            _entries.Remove(texture);
            Released?.Invoke(texture);
        }
        _released.Clear();
    }

    private SDL_Texture* Create(Texture texture)
    {
        // RGBA32 names the byte order R, G, B, A in memory on any machine: the engine's layout.
        var handle = SDL3.SDL_CreateTexture(_renderer, SDL3.SDL_PIXELFORMAT_RGBA32,
            SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, texture.Width, texture.Height);
        if (handle == null)
        {
            _log.Error($"Texture {texture} could not be made: {SDL3.SDL_GetError()}");
            return null;
        }
        SDL3.SDL_SetTextureBlendMode(handle, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL3.SDL_SetTextureScaleMode(handle, texture.Smooth ? SDL_ScaleMode.SDL_SCALEMODE_LINEAR : SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return handle;
    }

    /// <summary>True when every alpha byte is 255; stops at the first that is not, so pictures with transparency cost little.</summary>
    private static bool IsOpaque(Texture texture)
    {
        var pixels = texture.Pixels;
        for (int i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    private void Upload(Texture texture, SDL_Texture* handle)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            if (!SDL3.SDL_UpdateTexture(handle, null, (nint)pixels, texture.Width * 4))
                _log.Error($"Texture {texture} could not be uploaded: {SDL3.SDL_GetError()}");
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) SDL3.SDL_DestroyTexture((SDL_Texture*)entry.Handle);
        _entries.Clear();
    }
}
