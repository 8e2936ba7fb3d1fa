using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Keepshot.Engine;

/// <summary>
/// Asks the processor to start fetching an object's memory before it is read: the frame's walks go through thousands
/// of objects the simulation left cold, and fetching a few ahead overlaps their misses instead of waiting for each.
/// Only a hint: it changes no value, and does nothing where the processor has no such instruction.
/// </summary>
public static class CacheHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        // The reference is the object's address; the object may move before it is read, which costs only the hint.
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }

    /// <summary>Fetches one line of an object past its first (line 1 is its second 64 bytes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchLine(object? o, int line)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p + line * 64);
    }

    /// <summary>Fetches the line holding one element of an array (nothing for an index outside it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchAt<T>(T[] array, int index)
    {
        if (!Sse.IsSupported || (uint)index >= (uint)array.Length) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref array[index]));
    }

    /// <summary>Fetches the first few lines of a span's elements.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchSpan<T>(ReadOnlySpan<T> span)
    {
        if (!Sse.IsSupported || span.IsEmpty) return;
        byte* p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(span));
        int end = Math.Min(span.Length * Unsafe.SizeOf<T>(), 4 * 64);
        for (int at = 0; at < end; at += 64) Sse.Prefetch0(p + at);
    }

    /// <summary>Fetches the first <paramref name="bytes"/> of an array's elements (a few lines at most).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchArray(Array? a, int bytes)
    {
        if (!Sse.IsSupported || a == null) return;
        byte* p = (byte*)Unsafe.As<Array, nint>(ref a);
        // Past the array's header (method table and length) to the elements, a line at a time.
        int end = Math.Min(bytes, 4 * 64) + 16;
        for (int at = 0; at < end; at += 64) Sse.Prefetch0(p + at);
    }

    /// <summary>Fetches the lines an element of an array (of a line or less) starts and ends in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch<T>(ref readonly T element) where T : struct
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.AsRef(in element));
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + Unsafe.SizeOf<T>() - 1);
    }
}
