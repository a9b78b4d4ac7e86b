using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace CoilArena.Host.Core;

/// <summary>
/// Hints the processor to start loading an object a loop will reach a few turns later. A big world's objects lie
/// all over memory, and a walk through thousands of them otherwise waits on each in turn.
/// </summary>
internal static class Prefetch
{
    /// <summary>
    /// The lines holding the object's first 192 bytes, which covers the fields of the host's transforms, colliders
    /// and scene objects. Harmless if the object has moved since: a prefetch never faults.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
        Sse.Prefetch0(p + 191);
    }
}
