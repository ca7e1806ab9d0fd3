using System.Runtime.CompilerServices;

namespace Vorn.Engine.Diagnostics;

/// <summary>
/// Asks the processor for an object's memory ahead of its use. A loop over thousands of scattered objects (every
/// monster and its transform) with a large body waits on each object's first read in turn; hinting the objects a
/// few places ahead keeps those loads in flight together. Only a hint: nothing is read, and an object the collector
/// has moved since costs nothing. The engine's own passes (updates, the world pass, the trigger step) use the same
/// hints.
/// </summary>
public static class CacheHint
{
    /// <summary>The first two cache lines of <paramref name="o"/> (its type and leading fields); nothing for null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Prefetch(object? o) => Object(o);

    /// <summary>The first <paramref name="lines"/> cache lines (64 bytes each) of <paramref name="o"/>'s fields, for a large object whose fields in use lie far apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Prefetch(object? o, int lines) => Lines(o, lines);

    /// <summary>The first cache line of an object (its type and first fields: enough for a listener).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Head(object? o)
    {
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported && o is not null)
        {
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(FieldsOf(o));
        }
    }

    /// <summary>The first <paramref name="lines"/> cache lines of an object's fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Lines(object? o, int lines)
    {
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported && o is not null)
        {
            byte* p = FieldsOf(o);
            for (int i = 0; i < lines; i++)
            {
                System.Runtime.Intrinsics.X86.Sse.Prefetch0(p + (i * 64));
            }
        }
    }

    /// <summary>The first two cache lines of an object's fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Object(object? o)
    {
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported && o is not null)
        {
            byte* p = FieldsOf(o);
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(p);
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(p + 64);
        }
    }

    /// <summary>The cache line of one entry of an array of structs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Entry<T>(T[] array, int index)
        where T : struct
    {
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported && (uint)index < (uint)array.Length)
        {
            System.Runtime.Intrinsics.X86.Sse.Prefetch0(Unsafe.AsPointer(ref array[index]));
        }
    }

    // Where an object's fields begin, without taking the address of a local (which would keep the reference on
    // the stack): the first field of any object sits where a one-byte field of this stand-in would.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe byte* FieldsOf(object o) => (byte*)Unsafe.AsPointer(ref Unsafe.As<RawObject>(o).First);

    private sealed class RawObject
    {
#pragma warning disable CS0649 // never written: only its place is used
        public byte First;
#pragma warning restore CS0649
    }
}
