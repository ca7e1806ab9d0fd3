using System.Runtime.CompilerServices;

namespace Vorn.Engine.Diagnostics;

/// <summary>
/// Asks the processor for an object's memory ahead of its use. A loop over thousands of scattered objects (every
/// monster and its transform) with a large body waits on each object's first read in turn; hinting the objects a
/// few places ahead keeps those loads in flight together. Only a hint: nothing is read, and an object the collector
/// has moved since costs nothing.
/// </summary>
public static class CacheHint
{
    /// <summary>The first two cache lines of <paramref name="o"/> (its type and leading fields); nothing for null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Prefetch(object? o) => Physics.BroadPhase.PrefetchObject(o);

    /// <summary>The first <paramref name="lines"/> cache lines (64 bytes each) of <paramref name="o"/>'s fields, for a large object whose fields in use lie far apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Prefetch(object? o, int lines) => Physics.BroadPhase.PrefetchLines(o, lines);
}
