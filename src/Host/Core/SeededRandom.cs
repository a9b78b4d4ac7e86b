using System.Numerics;

namespace CoilArena.Host.Core;

/// <summary>A small seedable generator (xoshiro128**), the same sequence on every machine.</summary>
public sealed class SeededRandom : IRandomSource
{
    private uint mS0, mS1, mS2, mS3;

    public SeededRandom(int seed)
    {
        // splitmix32 spreads a small seed over the whole state
        uint z = (uint)seed;
        mS0 = SplitMix(ref z); mS1 = SplitMix(ref z); mS2 = SplitMix(ref z); mS3 = SplitMix(ref z);
        if ((mS0 | mS1 | mS2 | mS3) == 0) mS0 = 1;
    }

    private static uint SplitMix(ref uint z)
    {
        z += 0x9E3779B9u;
        uint r = z;
        r = (r ^ (r >> 16)) * 0x85EBCA6Bu;
        r = (r ^ (r >> 13)) * 0xC2B2AE35u;
        return r ^ (r >> 16);
    }

    /// <summary>The generator's whole state: equal states draw equal sequences.</summary>
    public (uint, uint, uint, uint) State => (mS0, mS1, mS2, mS3);

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(mS1 * 5, 7) * 9;
        uint t = mS1 << 9;
        mS2 ^= mS0; mS3 ^= mS1; mS1 ^= mS2; mS0 ^= mS3;
        mS2 ^= t;
        mS3 = BitOperations.RotateLeft(mS3, 11);
        return result;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        // 24 random bits over [0, 1] inclusive of both ends
        float t = (NextUInt() >> 8) / (float)((1 << 24) - 1);
        // min + (max - min) * 1 can round off max itself.
        return t >= 1f ? maxInclusive : minInclusive + (maxInclusive - minInclusive) * t;
    }
}
