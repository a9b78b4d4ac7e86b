namespace CoilArena.Host.Physics;

/// <summary>
/// The physics step's set of contact keys (two collider ids in one long): open addressing with linear probing,
/// emptied in constant time by moving to a new generation, so a step pays for the contacts it has, not for the
/// most it ever had. Keys are mixed over all 64 bits: the ids of nearby colliders are close together. A key
/// and its slot's generation sit side by side, so a probe reads one cache line, not two.
/// </summary>
internal sealed class ContactSet
{
    private struct Slot
    {
        public long Key;
        public int Generation; // == mCurrent: in use; == -mCurrent: removed in this generation
    }

    private Slot[] mSlots = new Slot[1024];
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
            for (int i = 0; i < mSlots.Length; i++) mSlots[i].Generation = 0;
            mCurrent = 1;
        }
    }

    public bool Contains(long key) => Find(key) >= 0;

    /// <summary>Adds the key; false when it was there already.</summary>
    public bool Add(long key)
    {
        if (2 * (mUsed + 1) > mSlots.Length) Grow();
        var slots = mSlots;
        int mask = slots.Length - 1;
        int removed = -1;
        for (int i = Start(key, mask); ; i = (i + 1) & mask)
        {
            ref var s = ref slots[i];
            int g = s.Generation;
            if (g == mCurrent)
            {
                if (s.Key == key) return false;
            }
            else if (g == -mCurrent)
            {
                if (removed < 0) removed = i;
            }
            else
            {
                if (removed >= 0) s = ref slots[removed];
                else mUsed++;
                s.Key = key;
                s.Generation = mCurrent;
                Count++;
                return true;
            }
        }
    }

    public bool Remove(long key)
    {
        int i = Find(key);
        if (i < 0) return false;
        mSlots[i].Generation = -mCurrent;
        Count--;
        return true;
    }

    private int Find(long key)
    {
        var slots = mSlots;
        int mask = slots.Length - 1;
        for (int i = Start(key, mask); ; i = (i + 1) & mask)
        {
            ref var s = ref slots[i];
            int g = s.Generation;
            if (g == mCurrent) { if (s.Key == key) return i; }
            else if (g != -mCurrent) return -1;
        }
    }

    private static int Start(long key, int mask)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15ul;
        return (int)(h >> 40) & mask;
    }

    private void Grow()
    {
        var old = mSlots;
        int current = mCurrent;
        mSlots = new Slot[old.Length * 2];
        mCurrent = 1;
        mUsed = 0;
        Count = 0;
        for (int i = 0; i < old.Length; i++)
            if (old[i].Generation == current) Add(old[i].Key);
    }
}
