using System.Runtime.InteropServices;

namespace Keepshot.Engine;

/// <summary>An unordered set of registered components with constant-time add and remove.</summary>
internal sealed class RenderSet<T> where T : Component, IRenderRegistered
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>The items as they stand; valid until the next add or remove.</summary>
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(_items);

    public void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        item.RenderSlot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _items[slot].RenderSlot = slot;
        }
        _items.RemoveAt(last);
        item.RenderSlot = -1;
    }
}
