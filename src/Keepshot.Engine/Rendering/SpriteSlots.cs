namespace Keepshot.Engine;

/// <summary>
/// The shown sprites with what the frame's walk keeps of each (<see cref="SpriteSlot"/>), in one dense array with
/// constant-time add and remove: the renderer's slot is its place in the array.
/// </summary>
internal sealed class SpriteSlots
{
    private SpriteSlot[] _slots = new SpriteSlot[256];

    public int Count { get; private set; }

    public Span<SpriteSlot> AsSpan() => _slots.AsSpan(0, Count);

    public SpriteRenderer this[int index] => _slots[index].Renderer;

    public void Add(SpriteRenderer r)
    {
        var reg = (IRenderRegistered)r;
        if (reg.RenderSlot >= 0) return;
        if (Count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        reg.RenderSlot = Count;
        _slots[Count++] = new SpriteSlot { Renderer = r, Transform = r.Transform, Sequence = reg.Sequence };
    }

    public void Remove(SpriteRenderer r)
    {
        var reg = (IRenderRegistered)r;
        int slot = reg.RenderSlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(_slots[slot].Renderer, r)) return;
        int last = Count - 1;
        if (slot != last)
        {
            _slots[slot] = _slots[last];
            ((IRenderRegistered)_slots[slot].Renderer).RenderSlot = slot;
        }
        // Drop references so removed objects are not kept alive by the array.
        _slots[last] = default;
        Count = last;
        reg.RenderSlot = -1;
    }
}
