namespace Keepshot.Engine;

/// <summary>
/// Sorting order in the high half of the key, registration order in the low half: unique, so the
/// unstable array sort gives a stable result. Comparable itself so sorting needs no comparer object.
/// </summary>
internal readonly record struct RenderSortEntry(long Key, int Item) : IComparable<RenderSortEntry>
{
    public static long MakeKey(int order, int sequence) => ((long)order << 32) + (uint)sequence;

    public int CompareTo(RenderSortEntry other) => Key.CompareTo(other.Key);
}
