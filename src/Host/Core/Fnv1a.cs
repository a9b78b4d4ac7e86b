namespace CoilArena.Host.Core;

/// <summary>The 64-bit FNV-1a hash, byte by byte: cheap, stable across runs and machines, and no allocation.</summary>
public static class Fnv1a
{
    public const ulong OFFSET = 14695981039346656037UL;
    private const ulong PRIME = 1099511628211UL;

    public static ulong Add(ulong hash, byte b) => (hash ^ b) * PRIME;

    /// <summary>The value's eight bytes, lowest first.</summary>
    public static ulong Add(ulong hash, long v)
    {
        for (int i = 0; i < 8; i++) hash = Add(hash, (byte)(v >> (i * 8)));
        return hash;
    }
}
