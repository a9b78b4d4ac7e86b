using System.Numerics;

namespace CoilArena.Autoplay;

// Keeping the chain clear: the ground threats will sweep in a moment, and walking the head on so the segments
// following it leave that ground.
public sealed partial class GunBrain
{
    private static float ChainLength(Player player) => player.Bodies.Count * Config.BODY_DISTANCE;

    /// <summary>The ground enemies' claws, spikes and gun lines will sweep within a moment, near the head.</summary>
    private void MarkSweeps(Vector3 head, float around)
    {
        mSweepCount = 0;
        mPlanCount++;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead() || e.State is Enemy.STATE.DEAD or Enemy.STATE.HIDE) continue;
            var eh = e.Head;
            if (Vector3.Distance(eh.Transform.Position, head) > around) continue;
            var walk = (eh.Agent?.Velocity ?? Vector3.Zero) * CHAIN_LOOKAHEAD;
            if (!eh.IsDead())
            {
                var forward = Rotation.Apply(eh.GetRotation(), Rotation.Forward) with { Y = 0 };
                if (eh.CurrentStyle == HeadStyle.GUN) AddSweep(eh.Pivot.Position, eh.Pivot.Position + forward * 2.1f, 0.45f);
                else AddSweep(eh.Transform.Position, eh.Transform.Position + walk, CHAIN_CLAW_REACH);
            }
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (b.IsDead() || !b.Model.ActiveSelf) continue;
                var s = b.GetStyle();
                var at = b.Transform.Position;
                if (s is BodyStyle.SPIKE_01 or BodyStyle.SPIKE_02) AddSweep(at, at + walk, CHAIN_CLAW_REACH);
                else if (s == BodyStyle.GUN && SideLinesLive(b))
                {
                    var right = Rotation.Apply(b.GetRotation(), Rotation.Right) with { Y = 0 };
                    AddSweep(b.Pivot.Position - right * 2.1f, b.Pivot.Position + right * 2.1f, 0.45f);
                }
            }
        }
    }

    /// <summary>Whether a live segment of the chain lies in the ground the threats will sweep.</summary>
    private bool ChainThreatened(Player player)
    {
        var bodies = player.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].GetComponent<Body>()!;
            if (!b.IsDead() && Clearance(b.Transform.Position) < 0) return true;
        }
        return false;
    }

    /// <summary>A cell's clearance, worked out once a plan: the ways out share most of their cells.</summary>
    private float CellClearance(int c)
    {
        if (mClearPlan[c] != mPlanCount)
        {
            mClearPlan[c] = mPlanCount;
            mClear[c] = Clearance(CenterOf(c));
        }
        return mClear[c];
    }

    private void AddSweep(Vector3 from, Vector3 to, float reach)
    {
        if (mSweepCount < mSweeps.Length) mSweeps[mSweepCount++] = (new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), reach);
    }

    /// <summary>How far a point lies outside the ground the threats sweep (negative inside it).</summary>
    private float Clearance(Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        float clear = float.MaxValue;
        for (int i = 0; i < mSweepCount; i++)
        {
            var (a, b, reach) = mSweeps[i];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1);
            clear = MathF.Min(clear, Vector2.Distance(q, a + ab * t) - reach);
        }
        return clear;
    }

    /// <summary>
    /// Walks the head about a chain's length over safe ground to where the chain, which follows it, is out of the
    /// threats' sweep.
    /// </summary>
    private bool PullChain(int start, float chainLength)
    {
        int trail = TrailSteps(chainLength);
        int best = WayOut(start, chainLength, trail, trail + 8, nearestIfNone: false);
        if (best < 0 || best == start) return false;
        mGoal = best;
        Goal = "pull chain";
        return true;
    }

    private static int TrailSteps(float chainLength) => Math.Clamp((int)MathF.Ceiling(chainLength / CELL), 4, 16);

    /// <summary>
    /// Of the safe cells the last search reached in <paramref name="lo"/> to <paramref name="hi"/> steps, the one
    /// whose way's last stretch (where the segments will lie) is clearest of the threats' sweep; near ones first
    /// once clear enough.
    /// </summary>
    private int WayOut(int start, float chainLength, int lo, int hi, bool nearestIfNone)
    {
        int trail = TrailSteps(chainLength);
        int best = -1, nearest = -1;
        float bestScore = float.MinValue;
        for (int z = mZ0; z <= mZ1; z++)
        for (int x = mX0; x <= mX1; x++)
        {
            int c = z * mW + x;
            int d = mDist[c];
            if (d < 0 || mDanger[c] || mAvoid[c]) continue;
            if (nearest < 0 || d < mDist[nearest]) nearest = c;
            if (d < lo || d > hi) continue;
            float clear = PULL_CLEAR;
            for (int k = 0, w = c; k <= trail && w != start; k++, w = mParent[w])
                clear = MathF.Min(clear, CellClearance(w));
            float score = clear - d * 0.02f;
            if (score > bestScore) { bestScore = score; best = c; }
        }
        return best >= 0 ? best : nearestIfNone ? nearest : -1;
    }
}
