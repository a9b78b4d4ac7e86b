using System.Numerics;

namespace CoilArena.Autoplay;

// Quests that ask to destroy parts of a style: a zone's snakes bear only so many of them, and only a whole snake's
// death brings a fresh snake (to the zone the head counts in). Shooting the counted parts alone leaves the zone bare
// of them before the quest is done; short of them, the snake cheapest to finish is shot whole as well.
public sealed partial class GunBrain
{
    // Counted parts left in the zone beyond what the quest still needs, below which fresh snakes are due.
    private const int REFILL_MARGIN = 2;
    private bool mPlanRefill;

    /// <summary>Whether the source zone's live snakes bear fewer of the parts a destroy quest counts than it still needs (and a margin).</summary>
    private bool SourceRunsShort(QuestInfo q, int done, int want)
    {
        if (q.Kind.Event != QuestEvent.Destroy) return false;
        // In the last zone's quest every fresh snake is one more for the endgame: none is called for while the zone
        // still bears enough.
        int need = q.Count - done + (mPlanLastQuest ? 0 : REFILL_MARGIN), supply = 0;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead() || e.GetZone() != want) continue;
            supply += CountedParts(e, q);
            if (supply >= need) return false;
        }
        return true;
    }

    /// <summary>The snake's live parts a destroy quest counts.</summary>
    private static int CountedParts(Enemy e, QuestInfo q)
    {
        if (q.Kind.Part == QuestPart.Head) return !e.Head.IsDead() && e.Head.CurrentStyle == q.Head ? 1 : 0;
        int n = 0;
        for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
        {
            var b = e.BodyObjects[i].GetComponent<Body>()!;
            if (!b.IsDead() && b.GetStyle() == q.Body) n++;
        }
        return n;
    }

    /// <summary>
    /// Whether every part of a snake is worth a shot to a destroy quest: the quickest to finish when fresh snakes are
    /// due, and any of the source zone bearing a counted segment, which lies deep in its chain and is reached through
    /// its neighbours (the nearest first, often the tail, away from the head).
    /// </summary>
    private bool ShotWhole(Enemy e) =>
        mPlanRefill && e == mFocus
        || mPlanQuest is { Kind: { Event: QuestEvent.Destroy, Part: QuestPart.Body } } q && e.GetZone() == mPlanWant && CountedParts(e, q) > 0;

    /// <summary>
    /// The rank of a part shot only to finish its snake. A head quest counts heads alone: any counted head in reach
    /// comes before the rest of the snake finished for a fresh one (whose head may count, or not).
    /// </summary>
    private int WholeRank(int rank) => mPlanRefill && mPlanQuest is { Kind.Part: QuestPart.Head } ? rank + 1 : rank;

    /// <summary>
    /// The source zone's snake whose death brings a fresh one soonest: the seconds to walk there and finish it,
    /// less the counted parts it bears, which are shot whatever the snake (a snake keeps its cost as they go, so the
    /// one whose counted head is shot is finished rather than left a headless coil). The one being shot is kept
    /// until another is clearly better.
    /// </summary>
    private void FocusQuickest(QuestInfo q, int want, Vector3 from)
    {
        Enemy? best = null;
        float bestCost = float.MaxValue, keptCost = float.MaxValue;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.GetZone() != want || !Targetable(e)) continue;
            float cost = KillSeconds(e, from, HitPointsLeft(e, uncountedBy: q));
            if (e == mFocus) keptCost = cost;
            if (cost < bestCost) { bestCost = cost; best = e; }
        }
        KeepFocusUnlessClearlyCheaper(best, bestCost, keptCost);
    }

    // In the last zone's quest no later quest needs other zones' snakes, and a death while the head counts in the
    // quest's zone is not replaced in theirs: one at hand is shot as the zone's own would be, so the endgame has one
    // fewer to hunt. Only near ones: a walk to them would hold the quest up.
    private const float THIN_NEAR = 5f;
    private bool mPlanLastQuest;
    private Vector3 mPlanHead;

    /// <summary>Whether a snake of another zone is worth shooting now: in the last zone's quest, near the head.</summary>
    private bool ThinsOut(Enemy e) =>
        mPlanLastQuest && Vector3.DistanceSquared(e.GetHeadPosition() with { Y = 0 }, mPlanHead with { Y = 0 }) < THIN_NEAR * THIN_NEAR;

    // A gun head near shreds the chain at four shots a second: in a quest it is shot first, from its side, whatever
    // the quest counts.
    private const float GUN_THREAT_NEAR = 3.5f;

    private int ThreatRank(Enemy e, Vector3 head, int rank) =>
        mPlanQuest != null && e.Head.CurrentStyle == HeadStyle.GUN && Vector3.Distance(e.Head.Transform.Position with { Y = 0 }, head with { Y = 0 }) < GUN_THREAT_NEAR ? 0 : rank;
}
