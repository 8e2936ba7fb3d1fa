namespace Keepshot.Engine;

/// <summary>
/// Draw order for items already sorted by (sorting order, registration): within one sorting order
/// an item moves back to just after the latest item with its texture when nothing it would jump over
/// overlaps it, so the picture is the same and same-texture items become one batch. Looks back a
/// bounded number of items, so the cost stays linear.
/// </summary>
internal sealed class BatchFriendlyOrder
{
    private const int LookBack = 24;

    private int[] _next = new int[256];
    private int[] _prev = new int[256];
    private int _head, _tail;

    public int Head => _head;
    public int Next(int position) => _next[position];

    /// <summary>Builds the order as a linked list over positions of the sorted buffer (walk from <see cref="Head"/>).</summary>
    public void Build(ReadOnlySpan<RenderSortEntry> sorted, RenderItem[] items)
    {
        int n = sorted.Length;
        if (_next.Length < n)
        {
            _next = new int[Math.Max(n, _next.Length * 2)];
            _prev = new int[_next.Length];
        }
        _head = _tail = -1;
        for (int i = 0; i < n; i++)
        {
            ref readonly var item = ref items[sorted[i].Item];
            int after = item.Groupable ? FindPlace(sorted, items, i, in item) : -1;
            if (after < 0 || after == _tail) Append(i);
            else InsertAfter(after, i);
        }
    }

    private int FindPlace(ReadOnlySpan<RenderSortEntry> sorted, RenderItem[] items, int i, in RenderItem item)
    {
        int steps = 0;
        for (int j = _tail; j >= 0 && steps < LookBack; j = _prev[j], steps++)
        {
            ref readonly var other = ref items[sorted[j].Item];
            if (other.Order != item.Order) return -1;
            if (other.Groupable && ReferenceEquals(other.Texture, item.Texture)) return j;
            if (other.Overlaps(in item)) return -1;
        }
        return -1;
    }

    private void Append(int i)
    {
        _prev[i] = _tail;
        _next[i] = -1;
        if (_tail >= 0) _next[_tail] = i;
        else _head = i;
        _tail = i;
    }

    private void InsertAfter(int j, int i)
    {
        int k = _next[j];
        _next[j] = i;
        _prev[i] = j;
        _next[i] = k;
        if (k >= 0) _prev[k] = i;
        else _tail = i;
    }
}
