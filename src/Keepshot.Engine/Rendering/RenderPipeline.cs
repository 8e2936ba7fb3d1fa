using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Keepshot.Engine;

/// <summary>
/// Turns the scene's cameras, sprites, texts and interface into one batched draw list: for each
/// camera by depth, its viewport is filled with its background (the first camera over the whole window clears
/// the window with it instead) and its visible sprites and world
/// texts are drawn by sorting order, clipped to the viewport; the interface goes on top. The window
/// outside every viewport stays black. Buffers are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderPipeline
{
    private readonly ScreenInfo _screen;
    private readonly EventSystem _ui;
    private readonly GameClock _clock;
    private readonly RenderSet<Camera> _cameras = new();
    private readonly SpriteSlots _sprites = new();
    private readonly RenderSet<TextLabel> _labels = new();
    private readonly RenderSet<WorldDrawable> _drawables = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly BatchFriendlyOrder _order = new();
    private readonly RenderSortBuffer _sorter = new();
    private RenderItem[] _items = new RenderItem[256];
    private RenderSortEntry[] _sort = new RenderSortEntry[256];
    private SpriteQuad[] _quads = new SpriteQuad[256];
    private int _itemCount, _quadCount;
    private const int FetchDistance = 8;
    private int _nextSequence;

    // Sprite corners kept from frame to frame are for the view of this stamp; a view that maps differently gets a new one.
    private CameraView _stampedView;
    private int _viewStamp = 1;

    internal RenderPipeline(ScreenInfo screen, EventSystem ui, GameClock clock, string assetsFolder, ILog log)
    {
        _screen = screen;
        _ui = ui;
        _clock = clock;
        Fonts = new FontLibrary(assetsFolder, log);
    }

    public DrawList DrawList { get; } = new();

    /// <summary>Particle arrays of spent bursts, for the next ones.</summary>
    internal ParticleArrays ParticleArrays { get; } = new();

    /// <summary>The fonts and glyph atlas all text labels use.</summary>
    public FontLibrary Fonts { get; }

    /// <summary>Enabled cameras on active objects, in no particular order.</summary>
    public int CameraCount => _cameras.Count;
    public Camera GetCamera(int index) => _cameras[index];

    /// <summary>The camera tagged "MainCamera", else the enabled camera with the lowest depth; null without cameras.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.Tag == "MainCamera") return c;
                if (best == null || Precedes(c, best)) best = c;
            }
            return best;
        }
    }

    /// <summary>Sprites the frame looks at (hidden ones, alpha zero or less, are left out).</summary>
    internal int SpriteCount => _sprites.Count;

    /// <summary>World drawables the frame asks for bounds (idle ones are left out).</summary>
    internal int DrawableCount => _drawables.Count;

    /// <summary>Sprites and world texts drawn by the last frame, over all cameras.</summary>
    public int LastItemCount { get; private set; }

    /// <summary>What the frame is cleared to; a transparent colour draws over what the backend holds (an overlay).</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public void Render(IRenderBackend backend)
    {
        var list = DrawList;
        int w = _screen.Width, h = _screen.Height;
        list.Begin(w, h, ClearColor);
        LastItemCount = 0;
        SortCameras();
        bool first = true;
        foreach (var camera in _cameraOrder)
        {
            if (!camera.IsActiveAndEnabled) continue;
            var view = camera.ViewFor(w, h);
            if (view.IsEmpty) continue;
            var clip = view.WindowViewport;
            list.SetClip(clip);
            // The first camera over the whole window clears it with its colour instead of filling it once more.
            if (first && camera.Background.A >= 1f && Covers(clip, w, h)) list.ClearColor = camera.Background;
            else if (camera.Background.A > 0) list.AddRect(null, clip, camera.Background);
            first = false;
            DrawWorld(list, in view);
        }
        list.SetClip(null);
        UiRenderer.Draw(_ui, _clock, list);
        list.SetClip(null);
        backend.Submit(list);
    }

    private static bool Covers(PixelRect clip, int w, int h) => clip.X <= 0 && clip.Y <= 0 && clip.Right >= w && clip.Bottom >= h;

    private void DrawWorld(DrawList list, in CameraView view)
    {
        _itemCount = 0;
        _quadCount = 0;
        if (!view.SameMapping(in _stampedView))
        {
            _stampedView = view;
            _viewStamp++;
        }
        var slots = _sprites.AsSpan();
        for (int i = 0; i < slots.Length; i++)
        {
            // The objects of sprites a few ahead are fetched while this one is worked out; their parents once the transform is in.
            if (i + FetchDistance < slots.Length)
            {
                ref readonly var ahead = ref slots[i + FetchDistance];
                CacheHint.Fetch(ahead.Renderer);
                CacheHint.Fetch(ahead.Transform);
            }
            // The active test reads the objects of the sprite and of its parent: fetched once the transforms are in.
            if (i + FetchDistance / 2 < slots.Length)
            {
                var t = slots[i + FetchDistance / 2].Transform;
                CacheHint.Fetch(t.SceneObject);
                CacheHint.Fetch(t.Parent);
            }
            if (i + FetchDistance / 4 < slots.Length) CacheHint.Fetch(slots[i + FetchDistance / 4].Transform.Parent?.SceneObject);
            CollectSprite(ref slots[i], in view);
        }
        var labels = _labels.AsSpan();
        for (int i = 0; i < labels.Length; i++)
        {
            // A label reads its object, transforms and laid-out text: each fetched once what leads to it is in.
            FetchAhead(labels, i);
            if (i + FetchDistance / 2 < labels.Length) labels[i + FetchDistance / 2].FetchLayout();
            if (i + FetchDistance / 4 < labels.Length) labels[i + FetchDistance / 4].FetchTransformAndLists();
            if (i + 1 < labels.Length) labels[i + 1].FetchParentAndArrays();
            CollectLabel(labels[i], in view);
        }
        var drawables = _drawables.AsSpan();
        for (int i = 0; i < drawables.Length; i++)
        {
            FetchAhead(drawables, i);
            // A burst keeps the box around its particles in its third line.
            if (i + FetchDistance < drawables.Length) CacheHint.FetchLine(drawables[i + FetchDistance], 2);
            CollectDrawable(drawables[i], in view);
        }
        int n = _itemCount;
        LastItemCount += n;
        var sorted = _sort.AsSpan(0, n);
        _sorter.Sort(sorted);
        _order.Build(sorted, _items);
        Emit(list, in view, sorted);
        // Drop references so destroyed objects are not kept alive by the buffer.
        Array.Clear(_items, 0, n);
    }

    // Apart from the walk that collects the items, so each is compiled with room to inline what it calls.
    private void Emit(DrawList list, in CameraView view, ReadOnlySpan<RenderSortEntry> sorted)
    {
        int far = _order.Head, near = _order.Head;
        for (int k = 0; k < FetchDistance && far >= 0; k++)
        {
            CacheHint.Fetch(ref _items[sorted[far].Item]);
            if (k < FetchDistance / 2) near = _order.Next(near);
            far = _order.Next(far);
        }
        for (int p = _order.Head; p >= 0;)
        {
            ref readonly var item = ref _items[sorted[p].Item];
            if (item.Quad < 0)
            {
                FetchAhead(sorted, ref far, ref near);
                if (item.Drawer is TextLabel label) label.DrawWorld(list, in view);
                else if (item.Drawer is WorldDrawable drawable) drawable.Draw(list, in view);
                p = _order.Next(p);
                continue;
            }
            // A run of sprites of one texture goes into the list at once, as the same quads added one by one would.
            var texture = item.Texture;
            int run = 1;
            for (int r = _order.Next(p); r >= 0; r = _order.Next(r), run++)
            {
                ref readonly var other = ref _items[sorted[r].Item];
                if (other.Quad < 0 || !ReferenceEquals(other.Texture, texture)) break;
            }
            var vertices = list.ReserveQuads(run);
            bool opaque = true;
            for (int k = 0, v = 0; k < run; k++, v += 4, p = _order.Next(p))
            {
                FetchAhead(sorted, ref far, ref near);
                ref readonly var q = ref _quads[_items[sorted[p].Item].Quad];
                opaque &= q.Color.A >= 1f;
                QuadWriter.Write(vertices.Slice(v, 4), Vector128.Create(q.TopLeft.X, q.TopLeft.Y, q.TopRight.X, q.TopRight.Y),
                    Vector128.Create(q.BottomRight.X, q.BottomRight.Y, q.BottomLeft.X, q.BottomLeft.Y), q.Color,
                    Vector128.Create(q.U0, q.V0, 0, 0), Vector128.Create(q.U1, q.V0, 0, 0),
                    Vector128.Create(q.U1, q.V1, 0, 0), Vector128.Create(q.U0, q.V1, 0, 0));
            }
            list.CommitQuads(texture, run, opaque);
        }
    }

    // The draw order jumps about the buffers: the item some places ahead is fetched, and the quad or drawer of the
    // one half as far once its item is in.
    private void FetchAhead(ReadOnlySpan<RenderSortEntry> sorted, ref int far, ref int near)
    {
        if (far >= 0)
        {
            CacheHint.Fetch(ref _items[sorted[far].Item]);
            far = _order.Next(far);
        }
        if (near >= 0)
        {
            ref readonly var soon = ref _items[sorted[near].Item];
            if (soon.Quad >= 0) CacheHint.Fetch(ref _quads[soon.Quad]);
            else CacheHint.Fetch(soon.Drawer);
            near = _order.Next(near);
        }
    }

    private void CollectSprite(ref SpriteSlot s, in CameraView view)
    {
        var r = s.Renderer;
        var sprite = r.Sprite;
        var color = r.Color;
        if (sprite == null || color.A <= 0) return;
        // Corners kept from an earlier frame hold while nothing they came from changed; the active test is only kept
        // while it holds, as any way of turning a kept sprite off either changes its chain or takes it out of the set.
        if (s.ViewStamp != _viewStamp || !ReferenceEquals(sprite, s.Sprite) || !r.Enabled || !SameSize(s.Size, r.Size) || !s.ChainUnchanged())
        {
            if (!Refresh(ref s, r, sprite, in view)) return;
        }
        if (!s.InView) return;
        ref var item = ref NewItem(r.SortingOrder, s.Sequence);
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        item.Quad = _quadCount;
        item.Texture = s.Texture;
        item.Groupable = true;
        item.Min = s.Min;
        item.Max = s.Max;
        // Copied into a small buffer filled in order: drawing reads quads in draw order, and the slots are far larger.
        ref var q = ref _quads[_quadCount++];
        q.TopLeft = s.TopLeft;
        q.TopRight = s.TopRight;
        q.BottomRight = s.BottomRight;
        q.BottomLeft = s.BottomLeft;
        float u0 = s.U0, u1 = s.U1, v0 = s.V0, v1 = s.V1;
        if (r.FlipX) (u0, u1) = (u1, u0);
        if (r.FlipY) (v0, v1) = (v1, v0);
        q.U0 = u0; q.V0 = v0; q.U1 = u1; q.V1 = v1;
        q.Color = color;
    }

    // Works the sprite's corners out afresh; false when it draws nothing this frame (inactive). The four corners go
    // through the same sums as one at a time would, a lane each; boxes are taken pairwise as Vector2.Min takes them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Refresh(ref SpriteSlot s, SpriteRenderer r, Sprite sprite, in CameraView view)
    {
        s.ViewStamp = 0;
        if (!r.IsActiveAndEnabled || !r.GetWorldCorners4(out var x, out var y)) return false;
        s.InView = view.Overlaps(new Vector2(Least(x), Least(y)), new Vector2(Most(x), Most(y)));
        if (s.InView)
        {
            view.WorldToWindow4(x, y, out var wx, out var wy);
            s.TopLeft = new Vector2(wx.GetElement(0), wy.GetElement(0));
            s.TopRight = new Vector2(wx.GetElement(1), wy.GetElement(1));
            s.BottomRight = new Vector2(wx.GetElement(2), wy.GetElement(2));
            s.BottomLeft = new Vector2(wx.GetElement(3), wy.GetElement(3));
            s.Min = new Vector2(Least(wx), Least(wy));
            s.Max = new Vector2(Most(wx), Most(wy));
        }
        // Written only when they change: each write of a reference into the array costs a barrier.
        if (!ReferenceEquals(s.Sprite, sprite))
        {
            s.Sprite = sprite;
            s.Texture = sprite.Texture;
            s.U0 = sprite.U0; s.V0 = sprite.V0; s.U1 = sprite.U1; s.V1 = sprite.V1;
        }
        s.Size = r.Size;
        if (s.KeepChain()) s.ViewStamp = _viewStamp;
        return true;
    }

    // min(min(a, b), min(c, d)) of the four lanes, the pairs Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl)) takes.
    private static float Least(Vector128<float> v)
    {
        var pairs = Vector128.Min(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2)));
        return Vector128.Min(pairs, Vector128.Shuffle(pairs, Vector128.Create(2, 3, 0, 1))).ToScalar();
    }

    private static float Most(Vector128<float> v)
    {
        var pairs = Vector128.Max(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2)));
        return Vector128.Max(pairs, Vector128.Shuffle(pairs, Vector128.Create(2, 3, 0, 1))).ToScalar();
    }

    // Bit for bit: a size of -0 places corners as a size of 0 may not.
    private static bool SameSize(Vector2? a, Vector2? b) =>
        a.HasValue == b.HasValue && (!a.HasValue || (Bits(a.GetValueOrDefault().X) == Bits(b.GetValueOrDefault().X) && Bits(a.GetValueOrDefault().Y) == Bits(b.GetValueOrDefault().Y)));

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    // A component a few ahead, and the object of one half as far (its active test reads it).
    private static void FetchAhead<T>(ReadOnlySpan<T> items, int i) where T : Component
    {
        if (i + FetchDistance < items.Length) CacheHint.Fetch(items[i + FetchDistance]);
        if (i + FetchDistance / 2 < items.Length) CacheHint.Fetch(items[i + FetchDistance / 2].SceneObject);
    }

    private void CollectLabel(TextLabel label, in CameraView view)
    {
        if (!label.IsActiveAndEnabled || !label.IsWorldText) return;
        if (!label.PrepareWorld(in view, out var min, out var max, out var texture)) return;
        ref var item = ref NewItem(label.SortingOrder, ((IRenderRegistered)label).Sequence);
        item.Drawer = label;
        item.Texture = texture;
        item.Groupable = texture != null;
        item.Min = min;
        item.Max = max;
    }

    private void CollectDrawable(WorldDrawable d, in CameraView view)
    {
        if (!d.IsActiveAndEnabled || !d.GetWorldBounds(out var min, out var max) || !view.Overlaps(min, max)) return;
        if (d is ParticleEmitter emitter) emitter.FetchParticles();
        ref var item = ref NewItem(d.SortingOrder, ((IRenderRegistered)d).Sequence);
        item.Drawer = d;
        item.Texture = d.DrawTexture;
        item.Groupable = true;
        var a = view.WorldToWindow(min);
        var b = view.WorldToWindow(max);
        item.Min = Vector2.Min(a, b);
        item.Max = Vector2.Max(a, b);
    }

    private ref RenderItem NewItem(int order, int sequence)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        if (_sort.Length < _items.Length) Array.Resize(ref _sort, _items.Length);
        int index = _itemCount++;
        _sort[index] = new RenderSortEntry(RenderSortEntry.MakeKey(order, sequence), index);
        ref var item = ref _items[index];
        item = default;
        item.Order = order;
        item.Quad = -1;
        return ref item;
    }

    // Depth first, then registration; insertion sort on a reused list (a handful of cameras).
    private void SortCameras()
    {
        _cameraOrder.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int at = _cameraOrder.Count;
            while (at > 0 && Precedes(c, _cameraOrder[at - 1])) at--;
            _cameraOrder.Insert(at, c);
        }
    }

    private static bool Precedes(Camera a, Camera b) =>
        a.Depth != b.Depth ? a.Depth < b.Depth : ((IRenderRegistered)a).Sequence < ((IRenderRegistered)b).Sequence;

    internal void Register(Camera c) => _cameras.Add(Sequenced(c));
    internal void Register(SpriteRenderer r) => _sprites.Add(Sequenced(r));

    /// <summary>Gives a sprite its place in the draw order without drawing it (hidden until its alpha rises).</summary>
    internal void Number(SpriteRenderer r) => Sequenced(r);
    internal void Register(TextLabel l) => _labels.Add(Sequenced(l));
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Unregister(SpriteRenderer r) => _sprites.Remove(r);
    internal void Unregister(TextLabel l) => _labels.Remove(l);
    internal void Register(WorldDrawable d) => _drawables.Add(Sequenced(d));
    internal void Unregister(WorldDrawable d) => _drawables.Remove(d);

    private T Sequenced<T>(T c) where T : IRenderRegistered
    {
        if (c.Sequence == 0) c.Sequence = ++_nextSequence;
        return c;
    }
}
