using System.Numerics;

namespace CoilArena.Autoplay;

// The endgame beyond the planning window: a way round the hearts over the whole map to the next snake worth shooting,
// and waiting at a heart's edge for one deep inside it.
public sealed partial class GunBrain
{
    private Vector3? NearestTarget(Vector3 head, bool inQuest, int want, int label, bool shootable)
    {
        Vector3? nearest = null;
        float nd = float.MaxValue;
        foreach (var (t, _, r, _) in mTargets)
        {
            float d = Vector3.Distance(t, head) + r * 20f;
            if (d < nd && !(shootable && DeepInHeart(t, want, label))) { nd = d; nearest = t; }
        }
        if (nearest != null) return nearest;
        // None near: the nearest snake on the map that the zone played in may shoot.
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead() || e.State is Enemy.STATE.DEAD or Enemy.STATE.HIDE) continue;
            if (inQuest && e.GetZone() != want) continue;
            var at = e.GetHeadPosition();
            float d = Vector3.Distance(at, head);
            if (d < nd && !(shootable && DeepInHeart(at, want, label))) { nd = d; nearest = at; }
        }
        return nearest;
    }

    /// <summary>
    /// The endgame's walk beyond the window, by a way round the hearts over the whole map: back into the final
    /// area's heart, or to the spot nearest in walking from which a part can be shot (or, for parts deep in a
    /// heart, where one comes nearest to the rim). The way is found again now and then, not every plan; the
    /// window's search walks each leg of it past the danger near the head.
    /// </summary>
    private bool FollowFar(Vector3 head, int start, int want, int label, bool toFinal, string why)
    {
        if (mFarAge > FAR_REFRESH || mFarToFinal != toFinal || mFarRoute.Count == 0)
        {
            mFarAge = 0;
            mFarToFinal = toFinal;
            FarSearch(start, want, label);
            int end = toFinal ? NearestInHeart(want) : BestHuntSpot();
            mFarRoute.Clear();
            for (int c = end; c >= 0 && mFarRoute.Count < mFarRoute.Capacity; c = mFarParent[c])
            {
                mFarRoute.Add(c);
                if (mFarParent[c] == c) break;
            }
        }
        if (mFarRoute.Count == 0) return false;
        // The furthest point of the way that the window's search reaches.
        for (int i = 0; i < mFarRoute.Count; i++)
        {
            int c = mFarRoute[i];
            if (!InWindow(c) || mDist[c] < 0) continue;
            if (i == 0 && !toFinal && (c == start || Vector3.Distance(CenterOf(c), head with { Y = 0 }) < 0.2f))
            {
                // At the spot: face the part and wait for it to come into reach.
                mAim = mFarAim;
                Goal = "wait";
                return true;
            }
            mGoal = c;
            Goal = why;
            return true;
        }
        return false;
    }

    /// <summary>Walking distances from the head over the whole map, round every heart but the head's own and the wanted zone's.</summary>
    private void FarSearch(int start, int want, int label)
    {
        Array.Fill(mFarDist, -1);
        Flood(start, mFarDist, mFarParent, 0, 0, mW - 1, mH - 1, new Passage(Far: true, IgnoreDanger: true, IgnoreAvoid: true, want, label));
    }

    /// <summary>The reached cell well inside the wanted zone's heart nearest in walking, or -1.</summary>
    private int NearestInHeart(int want)
    {
        if (want < 0 || want >= mVolumes.Count) return -1;
        var (center, half) = mVolumes[want];
        const float IN = 0.5f;
        int best = -1;
        for (int c = 0; c < mFarDist.Length; c++)
        {
            if (mFarDist[c] < 0 || mHeartOf[c] != want || best >= 0 && mFarDist[c] >= mFarDist[best]) continue;
            var p = CenterOf(c);
            if (MathF.Abs(p.X - center.X) < half.X - IN && MathF.Abs(p.Z - center.Z) < half.Z - IN) best = c;
        }
        return best;
    }

    /// <summary>
    /// The spot to hunt from: of every live part on the map, the reached cell within its gun's reach nearest in
    /// walking. One zone is swept at a time (its snakes are near each other), so a spot in another zone must
    /// be clearly nearer; a part out of reach of all reached ground counts as much further.
    /// </summary>
    private int BestHuntSpot()
    {
        int best = -1, bestZone = -1;
        float bestCost = float.MaxValue;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead() || e.State is Enemy.STATE.INIT or Enemy.STATE.APPEAR or Enemy.STATE.DEAD or Enemy.STATE.HIDE) continue;
            float bias = e.GetZone() == mSweepZone ? 0 : SWEEP_BIAS;
            if (!e.Head.IsDead() && e.Head.SceneObject.ActiveSelf) HuntSpotNear(e.Head.Transform.Position, bias, e.GetZone(), ref best, ref bestCost, ref bestZone);
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (b.SceneObject.ActiveSelf && !b.IsDead()) HuntSpotNear(b.Transform.Position, bias, e.GetZone(), ref best, ref bestCost, ref bestZone);
            }
        }
        if (best >= 0) mSweepZone = bestZone;
        return best;
    }

    private const float SWEEP_BIAS = 40f; // cells of walking another zone's snake must save to be hunted first
    private const float OUT_OF_REACH = 12f; // cells of walking that a cell of a part's distance beyond the gun's reach counts as

    private void HuntSpotNear(Vector3 part, float bias, int zone, ref int best, ref float bestCost, ref int bestZone)
    {
        int r = (int)MathF.Ceiling(HUNT_LOOK / CELL);
        int px = (int)MathF.Floor((part.X - mMinX) / CELL), pz = (int)MathF.Floor((part.Z - mMinZ) / CELL);
        for (int z = Math.Max(0, pz - r); z <= Math.Min(mH - 1, pz + r); z++)
        for (int x = Math.Max(0, px - r); x <= Math.Min(mW - 1, px + r); x++)
        {
            int c = z * mW + x;
            if (mFarDist[c] < 0 || mFarDist[c] + bias >= bestCost) continue;
            float d = Vector3.Distance(CenterOf(c), part with { Y = 0 });
            if (d < SHOT_MIN || d > HUNT_LOOK) continue;
            float cost = mFarDist[c] + bias + MathF.Max(0, d - SHOT_MAX) / CELL * OUT_OF_REACH;
            if (cost < bestCost) { bestCost = cost; best = c; bestZone = zone; mFarAim = part; }
        }
    }

    /// <summary>Further inside a forbidden heart than a shot from its edge reaches.</summary>
    private bool DeepInHeart(Vector3 p, int want, int label)
    {
        const float REACH = SHOT_MAX - 0.45f;
        for (int z = 0; z < mVolumes.Count; z++)
        {
            if (z == want || z == label) continue;
            var (c, h) = mVolumes[z];
            if (MathF.Abs(p.X - c.X) < h.X - REACH && MathF.Abs(p.Z - c.Z) < h.Z - REACH) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a pickup is worth the walk once no quest counts anything: a gun head only to heal a hurt head, a plain
    /// segment only to bring back a lost segment or heal a hurt one. Food only lengthens the chain, and a longer
    /// chain is more for claws to chew while the snakes left are hunted.
    /// </summary>
    private static bool PaysInEndgame(Player player, CollectibleType type, int style)
    {
        if (type == CollectibleType.HEAD) return player.Head.Hp < Tuning.Snakes.PART_HIT_POINTS;
        if (style != (int)BodyStyle.NORMAL) return false;
        var chain = player.Bodies;
        for (int i = 0; i < chain.Count; i++)
        {
            var b = chain[i].GetComponent<Body>();
            if (b != null && (b.IsDead() || b.IsLowHp())) return true;
        }
        return false;
    }
}
