namespace CoilArena.Host;

/// <summary>
/// The physics step's set of contact keys (two collider ids in one long): open addressing with linear probing,
/// emptied in constant time by moving to a new generation, so a step pays for the contacts it has, not for the
/// most it ever had. Keys are mixed over all 64 bits: the ids of nearby colliders are close together.
/// </summary>
internal sealed class ContactSet
{
    private long[] mKeys = new long[1024];
    private int[] mGeneration = new int[1024]; // == mCurrent: slot in use; == -mCurrent: removed in this generation
    private int mCurrent = 1;
    private int mUsed;   // slots taken in this generation, removed ones included (they still end probes)

    public int Count { get; private set; }

    /// <summary>Empties the set.</summary>
    public void Clear()
    {
        Count = 0;
        mUsed = 0;
        if (++mCurrent == int.MaxValue)
        {
            Array.Clear(mGeneration);
            mCurrent = 1;
        }
    }

    public bool Contains(long key) => Find(key) >= 0;

    /// <summary>Adds the key; false when it was there already.</summary>
    public bool Add(long key)
    {
        if (2 * (mUsed + 1) > mKeys.Length) Grow();
        int mask = mKeys.Length - 1;
        int removed = -1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            int g = mGeneration[i];
            if (g == mCurrent)
            {
                if (mKeys[i] == key) return false;
            }
            else if (g == -mCurrent)
            {
                if (removed < 0) removed = i;
            }
            else
            {
                if (removed >= 0) i = removed;
                else mUsed++;
                mKeys[i] = key;
                mGeneration[i] = mCurrent;
                Count++;
                return true;
            }
        }
    }

    public bool Remove(long key)
    {
        int i = Find(key);
        if (i < 0) return false;
        mGeneration[i] = -mCurrent;
        Count--;
        return true;
    }

    private int Find(long key)
    {
        int mask = mKeys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            int g = mGeneration[i];
            if (g == mCurrent) { if (mKeys[i] == key) return i; }
            else if (g != -mCurrent) return -1;
        }
    }

    private static int Slot(long key, int mask)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15ul;
        return (int)(h >> 40) & mask;
    }

    private void Grow()
    {
        var keys = mKeys;
        var generation = mGeneration;
        int current = mCurrent;
        mKeys = new long[keys.Length * 2];
        mGeneration = new int[keys.Length * 2];
        mCurrent = 1;
        mUsed = 0;
        Count = 0;
        for (int i = 0; i < keys.Length; i++)
            if (generation[i] == current) Add(keys[i]);
    }
}
