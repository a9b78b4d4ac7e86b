using System.Numerics;

namespace CoilArena.Game.Flow;

/// <summary>
/// A hash of the world's state that matters to play: every snake part (position, rotation, state, hit points),
/// the quest, the profile's stage and coins, the clock and the simulation's random state. Two runs that agree
/// here played the same game. Reads only; never makes a manager that does not exist yet.
/// </summary>
public sealed class WorldFingerprint
{
    private readonly List<Head> mHeads = new();
    private readonly List<Body> mBodies = new();
    private ulong mHash;

    public ulong Compute(Engine engine)
    {
        mHash = Fnv1a.OFFSET;
        Add(engine.Clock.FrameCount);
        Add(BitConverter.DoubleToInt64Bits(engine.Clock.SimSeconds));
        if (engine.Random is SeededRandom r)
        {
            var (a, b, c, d) = r.State;
            Add(a); Add(b); Add(c); Add(d);
        }

        mHeads.Clear();
        engine.FindAllComponents(mHeads);
        Add(mHeads.Count);
        foreach (var h in mHeads) AddPart(h.Transform.Position, h.Pivot.Rotation, (int)h.State, h.Hp);
        mHeads.Clear();

        mBodies.Clear();
        engine.FindAllComponents(mBodies);
        Add(mBodies.Count);
        foreach (var b in mBodies) AddPart(b.Transform.Position, b.Pivot.Rotation, (int)b.State, b.Hp);
        mBodies.Clear();

        if (QuestMgr.HasInstance)
        {
            var q = QuestMgr.Instance;
            Add((int)q.Quest.Type);
            Add((int)q.Quest.Head);
            Add((int)q.Quest.Body);
            Add(q.Quest.Count);
            Add(q.Count);
            Add(q.ZoneIndex);
            Add(q.IsInProgress ? 1 : 0);
        }
        if (ProfileMgr.HasInstance)
        {
            var p = ProfileMgr.Instance;
            Add(p.Stage);
            Add(p.Map);
            Add(p.Coin);
        }
        return mHash;
    }

    /// <summary>The usual way to show a fingerprint: 16 hex digits.</summary>
    public static string Hex(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private void AddPart(Vector3 position, Quaternion rotation, int state, int hp)
    {
        Add(position);
        Add(rotation);
        Add(state);
        Add(hp);
    }

    private void Add(Vector3 v)
    {
        Add(BitConverter.SingleToInt32Bits(v.X));
        Add(BitConverter.SingleToInt32Bits(v.Y));
        Add(BitConverter.SingleToInt32Bits(v.Z));
    }

    private void Add(Quaternion q)
    {
        Add(BitConverter.SingleToInt32Bits(q.X));
        Add(BitConverter.SingleToInt32Bits(q.Y));
        Add(BitConverter.SingleToInt32Bits(q.Z));
        Add(BitConverter.SingleToInt32Bits(q.W));
    }

    private void Add(int v) => Add((long)v);
    private void Add(uint v) => Add((long)v);

    private void Add(long v) => mHash = Fnv1a.Add(mHash, v);
}
