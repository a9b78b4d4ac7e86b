using System.Numerics;

namespace CoilArena.Autoplay;

// What is worth shooting or picking up, and from where: targets and their rank, the spot to shoot from, a clear line
// of fire, the snake to finish first.
public sealed partial class GunBrain
{
    /// <summary>
    /// The walkable spot within the gun's reach of a part worth shooting (what the quest counts first) that gives
    /// the soonest shot. A walking part is met beside its way ahead where the head can be in time; one that turns
    /// off its straight stretch before that is met where it will be when the head gets there, and from nearer than
    /// the gun's full reach: a spot at the edge of the reach behind it keeps the head trailing just out of range.
    /// </summary>
    private int BestSpot(Vector3 head, out int spotTarget)
    {
        int reach = (int)MathF.Ceiling(SHOT_MAX / CELL) + 1;
        int here = CellOf(head);
        if (here >= 0 && mDist[here] != 0) here = -1;
        if (mSpots.Length < mTargets.Count) mSpots = new (int, int)[mTargets.Count * 2];
        for (int i = 0; i < mTargets.Count; i++)
        {
            var (t, velocity, r0, _) = mTargets[i];
            int r = mRoute.Count > 0 ? (NearRoute(t) ? 0 : 1) : r0;
            // In reach now, walking or not: shooting from here beats a step to a better spot with the gun turned away
            // (but a part walking away is walked after, the gun still facing it).
            float now = Vector3.Distance(head with { Y = 0 }, (t + velocity * (Vector3.Distance(head, t) / BULLET_SPEED)) with { Y = 0 });
            bool walking = velocity.LengthSquared() > 0.3f * 0.3f;
            if (here >= 0 && now >= SHOT_MIN && now <= SHOT_MAX)
            {
                int follow = walking ? FollowSpot(head, t, velocity) : -1;
                mSpots[i] = (follow >= 0 ? follow : here, r * 100000);
                continue;
            }
            if (walking && InterceptSpot(head, t, velocity) is { Spot: >= 0 } meet)
            {
                mSpots[i] = (meet.Spot, r * 100000 + Kept(mTargets[i].Part, meet.Score));
                continue;
            }
            float lead = walking ? Math.Clamp((Vector3.Distance(head, t) - SHOT_CHASE) / Tuning.Snakes.PLAYER_SPEED, 0f, 1f) : 0f;
            var at = (t + velocity * lead) with { Y = 0 };
            float max = walking ? SHOT_CHASE : SHOT_MAX;
            int tx = (int)MathF.Floor((at.X - mMinX) / CELL), tz = (int)MathF.Floor((at.Z - mMinZ) / CELL);
            int spot = -1, score = int.MaxValue;
            for (int z = Math.Max(mZ0, tz - reach); z <= Math.Min(mZ1, tz + reach); z++)
            for (int x = Math.Max(mX0, tx - reach); x <= Math.Min(mX1, tx + reach); x++)
            {
                int c = z * mW + x;
                if (mDist[c] < 0) continue;
                float d = Vector3.Distance(CenterOf(c), at);
                if (d < SHOT_MIN || d > max) continue;
                if (r * 100000 + mDist[c] < score) { score = r * 100000 + mDist[c]; spot = c; }
            }
            mSpots[i] = (spot, spot >= 0 ? r * 100000 + Kept(mTargets[i].Part, score - r * 100000) : score);
        }
        // The best few in turn until one has a clear shot; with none clear, the best anyway.
        int first = -1, firstSpot = -1;
        for (int tries = 0; tries < 4; tries++)
        {
            int best = -1;
            for (int i = 0; i < mTargets.Count; i++)
                if (mSpots[i].Spot >= 0 && (best < 0 || mSpots[i].Score < mSpots[best].Score)) best = i;
            if (best < 0) break;
            if (first < 0) { first = best; firstSpot = mSpots[best].Spot; }
            // Shooting the way free of a blocked route: whatever stands in it is worth the shot.
            if (mRoute.Count > 0 || ClearShot(CenterOf(mSpots[best].Spot), mTargets[best].At, mTargets[best].Rank, mTargets[best].Part))
            {
                spotTarget = best;
                mChased = mTargets[best].Part.Transform.Parent;
                return mSpots[best].Spot;
            }
            mSpots[best] = (-1, int.MaxValue);
        }
        spotTarget = first;
        if (first >= 0) mChased = mTargets[first].Part.Transform.Parent;
        return firstSpot;
    }

    /// <summary>A pickup still lying there: a touched one loses its shown model at once (a reused one may hold old, hidden models too).</summary>
    private static bool Lying(SceneObject o, Collectible c)
    {
        if (!o.ActiveSelf || c.IsCollected()) return false;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            if (o.Transform.GetChild(i).SceneObject.ActiveSelf) return true;
        return false;
    }

    private Vector3? WantedPickup(Player player, CollectibleMgr pickups, QuestMgr? quests, bool inQuest, bool endgame)
    {
        var head = player.GetHeadPosition();
        var q = quests?.Quest;
        Vector3? best = null;
        float bestD = 4f;
        var lying = pickups.Collectibles;
        for (int i = 0; i < lying.Count; i++)
        {
            var o = lying[i];
            var c = o.GetComponent<Collectible>();
            if (c == null || !Lying(o, c)) continue;
            int style = c.GetCollectibleStyle();
            bool wanted = c.GetCollectibleType() switch
            {
                // A gun head for a gun head: fresh hit points.
                CollectibleType.HEAD => style == (int)HeadStyle.GUN,
                _ => style is (int)BodyStyle.FOOD or (int)BodyStyle.NORMAL || inQuest && q != null && q.Counts(QuestEvent.Collect, QuestPart.Body, style),
            };
            if (!wanted || endgame && !PaysInEndgame(player, c.GetCollectibleType(), style)) continue;
            var p = o.Transform.Position;
            float d = Vector3.Distance(p with { Y = 0 }, head with { Y = 0 });
            // What the quest counts is worth a longer walk than food.
            if (inQuest && q != null && c.GetCollectibleType() != CollectibleType.HEAD && q.Counts(QuestEvent.Collect, QuestPart.Body, style)) d *= 0.5f;
            int cell = CellOf(p);
            if (d < bestD && cell >= 0 && InWindow(cell) && !mAvoid[cell]) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>
    /// Live parts with a rank: 0 for what the running quest counts (only the focused snake's, when the quest counts
    /// the drops of whole kills), 1 for the rest it counts (and, in a head quest, the rest of the snake finished for a
    /// fresh one), 2 for the rest of the zone played in.
    /// </summary>
    private void CollectTargets(QuestMgr? quests, bool inQuest, int want, Vector3 from)
    {
        mTargets.Clear();
        PlanQuest(quests, inQuest, want);
        mPlanRefill = mPlanQuest != null && SourceRunsShort(mPlanQuest, quests!.Count, want);
        if (mPlanByKills) Focus(mPlanQuest!, want, from);
        else if (mPlanRefill) FocusQuickest(mPlanQuest!, want, from);
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || !Targetable(e)) continue;
            var snake = Worth(e);
            var velocity = e.Head.Agent?.Velocity ?? Vector3.Zero;
            if (!e.Head.IsDead() && e.Head.SceneObject.ActiveSelf)
            {
                int rank = ThreatRank(e, from, RankOf(snake, QuestPart.Head, (int)e.Head.CurrentStyle));
                if (rank < NOT_A_TARGET) mTargets.Add((e.Head.Transform.Position, velocity, rank, e.Head.SceneObject));
            }
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (!b.SceneObject.ActiveSelf || b.IsDead()) continue;
                int rank = RankOf(snake, QuestPart.Body, (int)b.GetStyle());
                if (rank < NOT_A_TARGET) mTargets.Add((b.Transform.Position, velocity, rank, b.SceneObject));
            }
        }
    }

    private const int NOT_A_TARGET = 3;

    /// <summary>The running quest as the plan sees it, for ranking any part (every shot is ranked, whatever the goal).</summary>
    private void PlanQuest(QuestMgr? quests, bool inQuest, int want)
    {
        mPlanQuest = inQuest ? quests?.Quest : null;
        mPlanWant = want;
        mPlanByKills = mPlanQuest?.Kind is { Event: QuestEvent.Collect, Part: QuestPart.Body };
        mPlanLastQuest = mPlanQuest != null && quests!.ZoneIndex >= mVolumes.Count - 2;
    }

    /// <summary>What a whole snake is worth to the plan: whether the quest counts its kill, the rank its counted parts get, whether it is of the zone played in.</summary>
    private (bool Killed, int Rank, bool Own) Worth(Enemy e)
    {
        bool inQuest = mPlanQuest != null;
        // Snakes of other zones are not topped up: kept for later quests unless this one counts them.
        bool own = !inQuest || e.GetZone() == mPlanWant || ThinsOut(e);
        bool killed = mPlanByKills ? KillYield(e, mPlanQuest!, mPlanWant) > 0 : ShotWhole(e);
        return (killed, e == mFocus || !mPlanByKills ? 0 : 1, own);
    }

    private int RankOf((bool Killed, int Rank, bool Own) snake, QuestPart part, int style)
    {
        if (mPlanQuest != null && mPlanQuest.Counts(QuestEvent.Destroy, part, style)) return snake.Rank;
        return snake.Killed ? WholeRank(snake.Rank) : snake.Own ? 2 : NOT_A_TARGET;
    }

    /// <summary>
    /// Whether a bullet from <paramref name="from"/> reaches <paramref name="to"/> before any part worth less: bullets
    /// stop at the first part they touch, and a head shot from behind its own chain only hits the chain. A segment's
    /// own neighbours do not count: they go in a moment and bare it, while its sides may lie in gun lines.
    /// </summary>
    private bool ClearShot(Vector3 from, Vector3 to, int rank, SceneObject target)
    {
        var line = (to - from) with { Y = 0 };
        float length = line.Length();
        if (length < 1e-3f) return true;
        line /= length;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead() || !Near(e.GetHeadPosition())) continue;
            if (OwnsSegment(e, target)) continue;
            var snake = Worth(e);
            if (!e.Head.IsDead() && e.Head.SceneObject.ActiveSelf && InLine(from, line, length, e.Head.Transform.Position, HEAD_HIT_RADIUS)
                && RankOf(snake, QuestPart.Head, (int)e.Head.CurrentStyle) > rank) return false;
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (!b.SceneObject.ActiveSelf || b.IsDead() || !InLine(from, line, length, b.Transform.Position, BODY_HIT_RADIUS)) continue;
                if (RankOf(snake, QuestPart.Body, (int)b.GetStyle()) > rank) return false;
            }
        }
        return true;
    }

    private static bool OwnsSegment(Enemy e, SceneObject part)
    {
        for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            if (e.BodyObjects[i] == part) return true;
        return false;
    }

    /// <summary>A part touching the line short of its end (the target itself lies at the end).</summary>
    private static bool InLine(Vector3 from, Vector3 line, float length, Vector3 part, float radius)
    {
        var v = (part - from) with { Y = 0 };
        float along = Vector3.Dot(v, line);
        if (along < 0.3f || along > length - 0.3f) return false;
        return (v - line * along).LengthSquared() < radius * radius;
    }

    private bool Targetable(Enemy e) =>
        !e.IsDead() && e.State is not (Enemy.STATE.INIT or Enemy.STATE.APPEAR or Enemy.STATE.DEAD or Enemy.STATE.HIDE) && Near(e.GetHeadPosition());

    /// <summary>
    /// The snake to finish first when only whole kills drop what the quest counts: shots spread over several
    /// snakes kill none of them. The cheapest yield (hit points left and the walk, for the drops expected) wins;
    /// the one being shot is kept until another is clearly cheaper.
    /// </summary>
    private void Focus(QuestInfo q, int want, Vector3 from)
    {
        Enemy? best = null;
        float bestCost = float.MaxValue, keptCost = float.MaxValue;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || !Targetable(e)) continue;
            float yield = KillYield(e, q, want);
            if (yield <= 0) continue;
            float cost = KillSeconds(e, from, HitPointsLeft(e)) / yield;
            if (e == mFocus) keptCost = cost;
            if (cost < bestCost) { bestCost = cost; best = e; }
        }
        KeepFocusUnlessClearlyCheaper(best, bestCost, keptCost);
    }

    /// <summary>The seconds to walk to a snake and shoot the given hit points off it.</summary>
    private static float KillSeconds(Enemy e, Vector3 from, int hitPoints) =>
        hitPoints * KILL_SECONDS_PER_POINT + Vector3.Distance(from, e.GetHeadPosition()) / Tuning.Snakes.PLAYER_SPEED;

    /// <summary>The snake being shot stays the focus until another costs clearly less: switching wastes the hits landed.</summary>
    private void KeepFocusUnlessClearlyCheaper(Enemy? best, float bestCost, float keptCost)
    {
        if (keptCost < float.MaxValue && bestCost > keptCost * 0.6f) best = mFocus;
        mFocus = best;
    }

    /// <summary>What the quest counts, expected from the drops of the snake's death (apples: any snake of the zone).</summary>
    private static float KillYield(Enemy e, QuestInfo q, int want)
    {
        if (q.Body == BodyStyle.FOOD) return e.GetZone() == want ? 1f : 0f;
        // Every styled segment the snake was made with, shot off or not, draws a drop of one of those styles.
        var styles = e.BodyStyles;
        int n = 0;
        for (int i = 0; i < styles.Count; i++)
            if (styles[i] == (int)q.Body) n++;
        return n * (Tuning.Drops.STYLED_BODY_CHANCE + 1) / 100f;
    }

    /// <summary>The snake's hit points left; with a destroy quest, only on the parts it does not count.</summary>
    private static int HitPointsLeft(Enemy e, QuestInfo? uncountedBy = null)
    {
        var q = uncountedBy;
        int hp = e.Head.IsDead() || q is { Kind.Part: QuestPart.Head } && e.Head.CurrentStyle == q.Head ? 0 : e.Head.Hp;
        for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
        {
            var b = e.BodyObjects[i].GetComponent<Body>()!;
            if (!b.IsDead() && !(q is { Kind.Part: QuestPart.Body } && b.GetStyle() == q.Body)) hp += b.Hp;
        }
        return hp;
    }
}
