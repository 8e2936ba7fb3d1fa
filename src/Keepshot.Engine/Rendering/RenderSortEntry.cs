namespace Keepshot.Engine;

/// <summary>Sorting order in the high half of the key, registration order in the low half: unique and stable.</summary>
internal readonly record struct RenderSortEntry(long Key, int Item)
{
    public static long MakeKey(int order, int sequence) => ((long)order << 32) + (uint)sequence;
}

internal readonly struct RenderSortEntryComparer : IComparer<RenderSortEntry>
{
    public int Compare(RenderSortEntry a, RenderSortEntry b) => a.Key.CompareTo(b.Key);
}
