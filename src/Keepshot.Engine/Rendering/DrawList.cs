using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Keepshot.Engine;

/// <summary>
/// Everything to draw in one frame, in window pixels (top-left origin), as indexed triangles batched
/// by texture: consecutive quads with the same texture and clip become one batch, one backend call.
/// Buffers are reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    // Sized for a crowded match (its bursts' particles above all, some 33,000 vertices at the most): grown in play,
    // the buffers came new in a frame whenever the most ever drawn passed a power of two.
    private Vertex[] _vertices = new Vertex[65536];
    private int[] _indices = new int[98304];
    private readonly List<DrawBatch> _batches = new();
    private PixelRect? _clip;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public Color ClearColor { get; set; } = Color.Black;

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public Vertex[] VertexBuffer => _vertices;
    public int[] IndexBuffer => _indices;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public IReadOnlyList<DrawBatch> Batches => _batches;

    public void Begin(int width, int height, Color clear)
    {
        Width = width;
        Height = height;
        ClearColor = clear;
        VertexCount = 0;
        IndexCount = 0;
        _batches.Clear();
        _clip = null;
        _clipIsOpen = _openClip == null;
    }

    /// <summary>Clip rectangle for what follows (null: whole window).</summary>
    public void SetClip(PixelRect? clip)
    {
        _clip = clip;
        _clipIsOpen = clip == _openClip;
    }

    /// <summary>Adds a quad with corners in order top-left, top-right, bottom-right, bottom-left and texture coordinates (u0, v0) to (u1, v1).</summary>
    public void AddQuad(Texture? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color color,
        float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        EnsureRoom(4, 6);
        int b = VertexCount;
        _vertices[b] = new Vertex(tl.X, tl.Y, color, u0, v0);
        _vertices[b + 1] = new Vertex(tr.X, tr.Y, color, u1, v0);
        _vertices[b + 2] = new Vertex(br.X, br.Y, color, u1, v1);
        _vertices[b + 3] = new Vertex(bl.X, bl.Y, color, u0, v1);
        VertexCount += 4;
        int i = IndexCount;
        _indices[i] = b; _indices[i + 1] = b + 1; _indices[i + 2] = b + 2;
        _indices[i + 3] = b; _indices[i + 4] = b + 2; _indices[i + 5] = b + 3;
        IndexCount += 6;
        Extend(texture, 6, color.A >= 1f);
    }

    /// <summary>
    /// Room for quads written straight into the vertex buffer (four vertices each, in the order of <see cref="AddQuad"/>);
    /// <see cref="CommitQuads"/> then adds them as if each had been added on its own.
    /// </summary>
    internal Span<Vertex> ReserveQuads(int quads)
    {
        EnsureRoom(quads * 4, quads * 6);
        return _vertices.AsSpan(VertexCount, quads * 4);
    }

    /// <summary>Adds the first <paramref name="quads"/> quads written into <see cref="ReserveQuads"/>'s room, all of one texture.</summary>
    internal void CommitQuads(Texture? texture, int quads, bool opaque)
    {
        if (quads <= 0) return;
        int b = VertexCount;
        var indices = _indices.AsSpan(IndexCount, quads * 6);
        int q = 0, i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // Four quads' indices (24) in three stores of eight.
            var first = Vector256.Create(0, 1, 2, 0, 2, 3, 4, 5);
            var second = Vector256.Create(6, 4, 6, 7, 8, 9, 10, 8);
            var third = Vector256.Create(10, 11, 12, 13, 14, 12, 14, 15);
            ref int at = ref MemoryMarshal.GetReference(indices);
            for (; q + 4 <= quads; q += 4, i += 24, b += 16)
            {
                var start = Vector256.Create(b);
                (start + first).StoreUnsafe(ref at, (nuint)i);
                (start + second).StoreUnsafe(ref at, (nuint)(i + 8));
                (start + third).StoreUnsafe(ref at, (nuint)(i + 16));
            }
        }
        for (; q < quads; q++, i += 6, b += 4)
        {
            indices[i] = b; indices[i + 1] = b + 1; indices[i + 2] = b + 2;
            indices[i + 3] = b; indices[i + 4] = b + 2; indices[i + 5] = b + 3;
        }
        VertexCount += quads * 4;
        IndexCount += quads * 6;
        Extend(texture, quads * 6, opaque);
    }

    /// <summary>Adds an axis-aligned rectangle in window pixels.</summary>
    public void AddRect(Texture? texture, PixelRect r, Color color, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1) =>
        AddQuad(texture, new(r.X, r.Y), new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom), color, u0, v0, u1, v1);

    // The open batch's texture and clip are kept apart from the list: most quads join it, and comparing two fields
    // is cheaper than reading the batch back out of the list for every quad.
    private Texture? _openTexture;
    private PixelRect? _openClip;

    // Whether the clip is the open batch's, worked out when either changes rather than for every quad.
    private bool _clipIsOpen = true;

    private void Extend(Texture? texture, int indexCount, bool opaque)
    {
        var batches = CollectionsMarshal.AsSpan(_batches);
        if (batches.Length > 0 && ReferenceEquals(_openTexture, texture) && _clipIsOpen)
        {
            // Grown in place: a copy of the whole batch for every quad costs more than the quad.
            ref var b = ref batches[^1];
            b.IndexCount += indexCount;
            if (!opaque) b.OpaqueColor = false;
            return;
        }
        _batches.Add(new DrawBatch(texture, IndexCount - indexCount, indexCount, _clip, opaque));
        _openTexture = texture;
        _openClip = _clip;
        _clipIsOpen = true;
    }

    private void EnsureRoom(int vertices, int indices)
    {
        if (VertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + vertices));
        if (IndexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indices));
    }
}
