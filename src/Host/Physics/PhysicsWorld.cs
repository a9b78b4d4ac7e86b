using System.Numerics;

namespace CoilArena.Host.Physics;

/// <summary>
/// Trigger simulation in a fixed step. Each step places every taking-part collider, finds the overlapping pairs
/// through a uniform grid on the ground plane (x, z), then reports: first every trigger entry of the step, then
/// every trigger stay, each to the enabled components of the receiving collider's body, in collider creation
/// order. Contacts are remembered per receiving side, so a pair that stops overlapping, or whose collider or
/// body stops taking part, is simply forgotten and its next overlap is a new entry.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MAX_CELLS_PER_COLLIDER = 64; // larger colliders (zone volumes) skip the grid

    private readonly List<Collider> mColliders = new();
    private readonly uint[] mLayerMasks = new uint[32];
    private int mNextId;
    private bool mCollidersDirty;
    private bool mStepping;
    private double mAccumulator;
    private float mFixedStep = 0.02f;
    private int mMaxStepsPerFrame = 8;
    private float mCellSize = 2f;

    // Per-step working sets, reused so steady-state steps allocate nothing.
    // The references of each part sit apart from its values: only they must be let go after a step, and clearing
    // two slim arrays costs far less than clearing the wide ones in a big world.
    private Participant[] mParts = new Participant[64];
    private PartRefs[] mPartRefs = new PartRefs[64];
    private Bounds[] mBounds = new Bounds[64]; // what the broadphase reads of each part, packed
    private int mPartCount;
    private readonly List<int> mBodied = new();
    private readonly List<int> mLarge = new();
    private int[] mCellHead = new int[4096];
    private readonly List<int> mOccupied = new();
    private int mGridW, mGridH;
    private float mGridX, mGridZ, mGridInv;
    private int[] mEntryNext = new int[128];
    private int[] mEntryPart = new int[128];
    private int mEntryCount;
    private readonly List<long> mPairs = new();
    private long[] mPairScratch = new long[256];
    private int[] mPairCounts = new int[64];
    private readonly List<Contact> mContacts = new();
    private ContactSet mKnown = new();
    private ContactSet mNowKnown = new();

    private readonly Engine mEngine;
    private int mCheckedVersion;

    internal PhysicsWorld(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        mEngine = engine;
        Array.Fill(mLayerMasks, uint.MaxValue);
    }

    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public float FixedStep
    {
        get => mFixedStep;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            mFixedStep = value;
        }
    }

    /// <summary>At most this many steps run in one frame; time beyond them is dropped so a stall cannot snowball.</summary>
    public int MaxStepsPerFrame
    {
        get => mMaxStepsPerFrame;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "At least one step per frame.");
            mMaxStepsPerFrame = value;
        }
    }

    /// <summary>Edge of a broadphase grid cell in world units; about twice the size of a typical collider works best.</summary>
    public float CellSize
    {
        get => mCellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a positive number.");
            mCellSize = value;
        }
    }

    /// <summary>For tests: read every collider's object and body afresh in each step, as if nothing were kept.</summary>
    internal bool ReadFactsEveryStep { get; set; }

    public long StepCount { get; private set; }

    public int ColliderCount { get; private set; }

    /// <summary>Colliders that took part in the last step (registered ones whose objects were in play).</summary>
    public int PartCount { get; private set; }

    /// <summary>
    /// Pairs the broadphase looked at in the last step (sharing a grid cell, or a large collider and another).
    /// With <see cref="PartCount"/> it shows whether the work per part stays the same as the world grows, which
    /// timings alone cannot tell apart from the caches.
    /// </summary>
    public int PairCheckCount { get; private set; }

    /// <summary>Contacts (receiving collider, other collider) reported in the last step.</summary>
    public int ContactCount => mKnown.Count;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            mLayerMasks[a] |= 1u << b;
            mLayerMasks[b] |= 1u << a;
        }
        else
        {
            mLayerMasks[a] &= ~(1u << b);
            mLayerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (mLayerMasks[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    /// <summary>
    /// Collects the taking-part colliders on <paramref name="layerMask"/> that overlap the sphere, in creation
    /// order, into <paramref name="results"/> (cleared first); returns their number. Reads the current placement.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(radius) || radius < 0)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite number of at least 0.");
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            throw new ArgumentOutOfRangeException(nameof(center), center, "The centre must be finite.");
        results.Clear();
        var probe = new Aabb(center - new Vector3(radius), center + new Vector3(radius));
        for (int i = 0; i < mColliders.Count; i++)
        {
            var c = mColliders[i];
            if (!c.Registered || !c.TakesPart || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            c.ComputeShape(out var s);
            if (!probe.Intersects(new Aabb(s.Min, s.Max))) continue;
            bool hit = s.Kind switch
            {
                ShapeKind.Sphere => ShapeTests.SphereSphere(center, radius, s.Center, s.Radius),
                ShapeKind.Box => ShapeTests.SphereBox(center, radius, in s),
                _ => ShapeTests.SphereCapsule(center, radius, in s),
            };
            if (hit) results.Add(c);
        }
        return results.Count;
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        mEngine.StateVersion++;
        c.PhysicsId = ++mNextId;
        mColliders.Add(c);
        ColliderCount++;
    }

    /// <summary>
    /// Makes room in the step's working sets for <paramref name="more"/> colliders beyond those registered (copies
    /// built ahead), so their coming into play grows nothing in a step.
    /// </summary>
    internal void Reserve(int more)
    {
        int n = mColliders.Count + more;
        mColliders.EnsureCapacity(n);
        mBodied.EnsureCapacity(n);
        if (mParts.Length < n)
        {
            int size = mParts.Length;
            while (size < n) size *= 2;
            Array.Resize(ref mParts, size);
            Array.Resize(ref mPartRefs, size);
            Array.Resize(ref mBounds, size);
        }
        if (mPairCounts.Length < n + 1) mPairCounts = new int[n + 1];
        // The grid has at most about four cells per part, and a small collider lies in up to four of them.
        int cells = Math.Max(4096, 4 * n) + 4 * (int)Math.Sqrt(4.0 * n) + 4;
        if (mCellHead.Length < cells) mCellHead = new int[cells];
        if (mEntryPart.Length < 4 * n)
        {
            Array.Resize(ref mEntryPart, 4 * n);
            Array.Resize(ref mEntryNext, 4 * n);
        }
        mOccupied.EnsureCapacity(4 * n);
        // Overlapping pairs and their contacts (both sides of a pair): a crowd of snakes touches a few per part.
        mPairs.EnsureCapacity(n);
        if (mPairScratch.Length < n) mPairScratch = new long[n];
        mContacts.EnsureCapacity(2 * n);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        mEngine.StateVersion++;
        ColliderCount--;
        mCollidersDirty = true; // compacted before the next step; a running step may still hold it
    }

    internal static PhysicsBody? BodyOn(SceneObject o)
    {
        if (o.Transform.BodiesAdded == 0) return null;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is PhysicsBody b && !b.Destroyed) return b;
        return null;
    }

    // ---- stepping ----

    internal void Simulate(float scaledDelta)
    {
        if (!(scaledDelta > 0)) return; // time scale 0 (or a bad delta): the world stands still
        mAccumulator += scaledDelta;
        // A little slack so 0.1 s of frames gives 5 steps of 0.02 s despite float rounding.
        double step = mFixedStep;
        int due = (int)Math.Floor((mAccumulator + 1e-6) / step);
        if (due <= 0) return;
        if (due > mMaxStepsPerFrame)
        {
            due = mMaxStepsPerFrame;
            mAccumulator = 0;
        }
        else
        {
            mAccumulator = Math.Max(0, mAccumulator - due * step);
        }
        for (int i = 0; i < due; i++) Step();
    }

    /// <summary>Runs one physics step now, whatever the clock says.</summary>
    public void Step()
    {
        if (mStepping) throw new InvalidOperationException("A physics step cannot run from inside a trigger callback.");
        mStepping = true;
        try
        {
            StepCount++;
            Compact();
            Gather();
            PartCount = mPartCount;
            FindPairs();
            BuildContacts();
            Deliver();
        }
        finally
        {
            // Drop references so destroyed objects are not kept alive by the working set.
            Array.Clear(mPartRefs, 0, mPartCount);
            mPartCount = 0;
            mContacts.Clear();
            mStepping = false;
        }
    }

    private void Compact()
    {
        if (!mCollidersDirty) return;
        mCollidersDirty = false;
        int w = 0;
        for (int r = 0; r < mColliders.Count; r++)
            if (mColliders[r].Registered) mColliders[w++] = mColliders[r];
        mColliders.RemoveRange(w, mColliders.Count - w);
    }

    // Stamps of the remembered placements: unique across worlds, so a transform never reads another step's.
    private static int sPoseStamp;

    private void Gather()
    {
        mPartCount = 0;
        mBodied.Clear();
        int stamp = Interlocked.Increment(ref sPoseStamp);
        if (stamp == 0) stamp = Interlocked.Increment(ref sPoseStamp); // 0 is a fresh transform's
        var colliders = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mColliders);
        for (int i = 0; i < colliders.Length; i++)
        {
            // Two steps ahead: the collider far ahead is asked for, and the nearer one, arrived by now, gives the
            // transform to ask for.
            if (i + 16 < colliders.Length) Prefetch.Lines(colliders[i + 16]);
            if (i + 8 < colliders.Length) Prefetch.Lines(colliders[i + 8].Placement);
            var c = colliders[i];
            if (!c.Registered || !c.Enabled || c.Destroyed) continue;
            if (c.FactsStale || ReadFactsEveryStep) ReadFacts(c, stamp);
            // An object out of play (a pooled bullet, a model in a pool) is out before its placement is worked out.
            if (!c.FactActive) continue;
            var body = c.FactBody;
            c.ComputeShape(in c.Placement!.WorldPlacement, out var shape);
            if (!IsFinite(shape.Min) || !IsFinite(shape.Max)) continue;
            if (mPartCount == mParts.Length)
            {
                Array.Resize(ref mParts, mParts.Length * 2);
                Array.Resize(ref mPartRefs, mParts.Length);
                Array.Resize(ref mBounds, mParts.Length);
            }
            ref var refs = ref mPartRefs[mPartCount];
            refs.Collider = c;
            refs.Body = body;
            ref var p = ref mParts[mPartCount];
            p.Id = c.PhysicsId;
            p.Receives = c.FactReceives;
            p.Listen = c.FactListen;
            p.Shape = shape;
            ref var bounds = ref mBounds[mPartCount];
            bounds.Min = shape.Min;
            bounds.Max = shape.Max;
            bounds.BodyKey = c.FactBodyKey;
            bounds.Layer = c.FactLayer;
            bounds.Listen = c.FactListen;
            bounds.Tag = c.FactTag;
            bounds.OwnTag = c.FactOwnTag;
            if (body != null) mBodied.Add(mPartCount);
            mPartCount++;
        }
    }

    private static void ReadFacts(Collider c, int stamp)
    {
        var o = c.SceneObject;
        c.FactsStale = false;
        c.FactActive = o.ActiveInHierarchy;
        var body = c.FactActive ? WorldPose.BodyOf(o.Transform, stamp) : null;
        c.FactBody = body;
        // Kept until a change marks it stale, and no change can come between gathering and building the contacts.
        c.FactReceives = body != null && body.Enabled;
        c.FactListen = c.FactReceives ? body!.ListenLayers : 0u;
        c.FactBodyKey = body?.Key ?? 0;
        c.FactLayer = o.Layer;
        c.FactTag = o.Tag;
        c.FactOwnTag = c.FactReceives && body!.IgnoreOwnTag ? body.SceneObject.Tag : null;
    }

    /// <summary>
    /// What the colliders of <paramref name="o"/> (and, with <paramref name="below"/>, of every object below it) keep
    /// of their object and body may no longer hold: the next step reads it afresh.
    /// </summary>
    internal static void Stale(SceneObject o, bool below)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c) c.FactsStale = true;
        if (!below) return;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Stale(t.GetChild(i).SceneObject, below: true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void FindPairs()
    {
        mPairs.Clear();
        mLarge.Clear();
        PairCheckCount = 0;
        if (mPartCount == 0) return;
        float cell = mCellSize;
        float inv = 1f / cell;

        // Colliders spanning many cells (zone volumes) stay out of the grid; the rest set its extent.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < mPartCount; i++)
        {
            ref var s = ref mBounds[i];
            float sx = (s.Max.X - s.Min.X) * inv + 1, sz = (s.Max.Z - s.Min.Z) * inv + 1;
            s.Large = sx * sz > MAX_CELLS_PER_COLLIDER;
            if (s.Large) { mLarge.Add(i); continue; }
            minX = MathF.Min(minX, s.Min.X); maxX = MathF.Max(maxX, s.Max.X);
            minZ = MathF.Min(minZ, s.Min.Z); maxZ = MathF.Max(maxZ, s.Max.Z);
        }

        if (mLarge.Count < mPartCount)
        {
            // A dense grid over the occupied area; a far outlier coarsens the cells instead of growing the grid.
            int limit = Math.Max(4096, 4 * mPartCount);
            double area = ((double)(maxX - minX) * inv + 1) * ((double)(maxZ - minZ) * inv + 1);
            if (area > limit)
            {
                cell *= (float)Math.Sqrt(area / limit) * 1.01f;
                inv = 1f / cell;
            }
            mGridW = (int)((maxX - minX) * inv) + 1;
            mGridH = (int)((maxZ - minZ) * inv) + 1;
            mGridX = minX;
            mGridZ = minZ;
            mGridInv = inv;
            int cells = mGridW * mGridH;
            if (mCellHead.Length < cells) mCellHead = new int[Math.Max(cells, mCellHead.Length * 2)];
            Array.Fill(mCellHead, -1, 0, cells);
            mOccupied.Clear();
            mEntryCount = 0;

            for (int i = 0; i < mPartCount; i++)
            {
                ref var s = ref mBounds[i];
                if (s.Large) continue;
                int x0 = CellX(s.Min.X), x1 = CellX(s.Max.X);
                int z0 = CellZ(s.Min.Z), z1 = CellZ(s.Max.Z);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                        AddEntry(z * mGridW + x, i);
            }

            for (int o = 0; o < mOccupied.Count; o++)
            {
                int ci = mOccupied[o];
                int cx = ci % mGridW, cz = ci / mGridW;
                for (int e1 = mCellHead[ci]; e1 >= 0; e1 = mEntryNext[e1])
                {
                    int a = mEntryPart[e1];
                    for (int e2 = mEntryNext[e1]; e2 >= 0; e2 = mEntryNext[e2])
                    {
                        int b = mEntryPart[e2];
                        if (!Candidate(a, b)) continue;
                        // Report a pair only in the cell holding the low corner of the two bounds' intersection,
                        // so a pair sharing several cells is found once.
                        ref var sa = ref mBounds[a];
                        ref var sb = ref mBounds[b];
                        if (CellX(MathF.Max(sa.Min.X, sb.Min.X)) != cx || CellZ(MathF.Max(sa.Min.Z, sb.Min.Z)) != cz) continue;
                        TestPair(a, b);
                    }
                }
            }
        }

        // Large colliders: a body-less one can only meet colliders with a body, so it looks at those alone.
        for (int k = 0; k < mLarge.Count; k++)
        {
            int l = mLarge[k];
            bool bodied = mBounds[l].BodyKey != 0;
            int n = bodied ? mPartCount : mBodied.Count;
            for (int m = 0; m < n; m++)
            {
                int j = bodied ? m : mBodied[m];
                if (j == l || (mBounds[j].Large && j < l)) continue;
                if (Candidate(l, j)) TestPair(l, j);
            }
        }

        SortPairs();
    }

    /// <summary>
    /// Puts the pairs in order of (low part, high part), which is the order of delivery: two stable counting
    /// passes (by the high part, then by the low one), so the cost stays in step with the pairs and parts.
    /// </summary>
    private void SortPairs()
    {
        int n = mPairs.Count;
        if (n < 2) return;
        if (mPairScratch.Length < n) mPairScratch = new long[Math.Max(n, mPairScratch.Length * 2)];
        if (mPairCounts.Length < mPartCount + 1) mPairCounts = new int[Math.Max(mPartCount + 1, mPairCounts.Length * 2)];
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mPairs);
        var scratch = mPairScratch.AsSpan(0, n);
        var counts = mPairCounts.AsSpan(0, mPartCount + 1);
        CountingPass(pairs, scratch, counts, shift: 0);
        CountingPass(scratch, pairs, counts, shift: 32);
    }

    private static void CountingPass(ReadOnlySpan<long> from, Span<long> to, Span<int> counts, int shift)
    {
        counts.Clear();
        for (int i = 0; i < from.Length; i++) counts[(int)((from[i] >> shift) & 0xffffffff) + 1]++;
        for (int k = 1; k < counts.Length; k++) counts[k] += counts[k - 1];
        for (int i = 0; i < from.Length; i++)
        {
            long pair = from[i];
            to[counts[(int)((pair >> shift) & 0xffffffff)]++] = pair;
        }
    }

    private bool Candidate(int a, int b)
    {
        PairCheckCount++;
        ref var sa = ref mBounds[a];
        ref var sb = ref mBounds[b];
        if (sa.BodyKey == sb.BodyKey) return false; // same body, or static scenery on both sides
        if ((mLayerMasks[sa.Layer] & (1u << sb.Layer)) == 0) return false;
        if (!Hears(ref sa, ref sb) && !Hears(ref sb, ref sa)) return false; // nobody would hear of it
        return sa.Min.X <= sb.Max.X && sa.Max.X >= sb.Min.X &&
               sa.Min.Y <= sb.Max.Y && sa.Max.Y >= sb.Min.Y &&
               sa.Min.Z <= sb.Max.Z && sa.Max.Z >= sb.Min.Z;
    }

    private static bool Hears(ref Bounds receiver, ref Bounds other) =>
        (receiver.Listen & (1u << other.Layer)) != 0 && (receiver.OwnTag == null || !string.Equals(receiver.OwnTag, other.Tag, StringComparison.Ordinal));

    private void TestPair(int a, int b)
    {
        if (!ShapeTests.Overlap(in mParts[a].Shape, in mParts[b].Shape)) return;
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        mPairs.Add(((long)lo << 32) | (uint)hi);
    }

    private int CellX(float v) => Math.Clamp((int)((v - mGridX) * mGridInv), 0, mGridW - 1);
    private int CellZ(float v) => Math.Clamp((int)((v - mGridZ) * mGridInv), 0, mGridH - 1);

    private void AddEntry(int cell, int part)
    {
        int e = mEntryCount++;
        if (e == mEntryPart.Length)
        {
            Array.Resize(ref mEntryPart, mEntryPart.Length * 2);
            Array.Resize(ref mEntryNext, mEntryNext.Length * 2);
        }
        int head = mCellHead[cell];
        if (head < 0) mOccupied.Add(cell);
        mEntryPart[e] = part;
        mEntryNext[e] = head;
        mCellHead[cell] = e;
    }

    private void BuildContacts()
    {
        (mKnown, mNowKnown) = (mNowKnown, mKnown); // mNowKnown: the contacts of the previous step
        mKnown.Clear();
        for (int i = 0; i < mPairs.Count; i++)
        {
            long pair = mPairs[i];
            int a = (int)(pair >> 32), b = (int)(pair & 0xffffffff);
            AddContact(a, b);
            AddContact(b, a);
        }
        mNowKnown.Clear();
    }

    private void AddContact(int receiver, int other)
    {
        ref var rp = ref mParts[receiver];
        if (!rp.Receives) return; // the body's object is active: its collider is
        if (!Hears(ref mBounds[receiver], ref mBounds[other])) return;
        long key = ContactKey(receiver, other);
        bool isNew = !mNowKnown.Contains(key);
        mKnown.Add(key);
        mContacts.Add(new Contact { Receiver = receiver, Other = other, IsNew = isNew });
    }

    private long ContactKey(int receiver, int other) =>
        ((long)mParts[receiver].Id << 32) | (uint)mParts[other].Id;

    private void Deliver()
    {
        // Everything gathered takes part and every receiving body is enabled: that holds until the engine's
        // state changes, so the per-callback check below only has to look again after a change.
        mCheckedVersion = mEngine.StateVersion;
        for (int i = 0; i < mContacts.Count; i++)
            if (mContacts[i].IsNew) Deliver(i, entry: true);
        for (int i = 0; i < mContacts.Count; i++)
            Deliver(i, entry: false);
    }

    private void Deliver(int index, bool entry)
    {
        var contact = mContacts[index];
        if (contact.Dropped) return;
        ref var rp = ref mPartRefs[contact.Receiver];
        var receiver = rp.Collider;
        var other = mPartRefs[contact.Other].Collider;
        var body = rp.Body!;
        var list = body.SceneObject.Components;
        int n = list.Count;
        for (int k = 0; k < n; k++)
        {
            // Earlier callbacks may have switched things off: check before every single one (unless nothing
            // changed since this contact was last found in order).
            int version = mEngine.StateVersion;
            if (version != mCheckedVersion && version != contact.CheckedVersion)
            {
                if (!StillInContact(receiver, body, other))
                {
                    contact.Dropped = true;
                    mContacts[index] = contact;
                    mKnown.Remove(ContactKey(contact.Receiver, contact.Other));
                    return;
                }
                contact.CheckedVersion = version;
                mContacts[index] = contact;
            }
            var c = list[k];
            if (!c.Created || c.Destroyed || !c.Enabled) continue;
            try
            {
                if (entry) c.OnTriggerEntry(other);
                else c.OnTriggerStay(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Trigger {(entry ? "entry" : "stay")} of {c.GetType().Name} on {c.SceneObject} with {other.SceneObject}");
            }
        }
    }

    private static bool StillInContact(Collider receiver, PhysicsBody body, Collider other) =>
        receiver.Registered && other.Registered && receiver.TakesPart && other.TakesPart &&
        body.IsActiveAndEnabled && !body.Destroyed;

    private struct Participant
    {
        public int Id;
        public bool Receives; // has a body, and it is enabled
        public uint Listen; // the body's listened layers; 0 when it does not receive
        public WorldShape Shape;
    }

    // In a struct, not two arrays of references: a store into a Collider[] would check the element type.
    private struct PartRefs
    {
        public Collider Collider;
        public PhysicsBody? Body;
    }

    private struct Bounds
    {
        public Vector3 Min, Max;
        public int BodyKey; // the body's key, 0 without one
        public int Layer;
        public uint Listen;
        public string Tag; // texts only (no object is kept alive by them), so left in place after a step
        public string? OwnTag; // the receiving body's tag when it ignores its own side
        public bool Large;
    }

    private struct Contact
    {
        public int Receiver, Other;
        public bool IsNew, Dropped;
        public int CheckedVersion; // the engine's state version when StillInContact last held
    }
}
