using System.Numerics;

namespace CoilArena.Autoplay;

// Meeting a walking snake instead of trailing it. Enemies walk straight for long stretches and slower than the head:
// from behind the head closes at under a unit a second, while a spot beside the way ahead is met at both speeds and
// the whole chain then files past the gun. The spot stands off the walked line, beyond the reach of claws and
// spikes, and a target is worth the time until its first shot, not the walk to where it stands now.
public sealed partial class GunBrain
{
    // Seconds of a straight walk trusted ahead: walls and turns change an enemy's way every few seconds.
    private const float INTERCEPT_HORIZON = 2.5f;
    private const float INTERCEPT_STEP = 0.25f;
    // How far off the walked line to stand: claws and spikes reach 1 unit, and the head's own collider a little.
    private const float LANE = 1.25f;
    // The head's pace over a planned way: the turns for its shots take a little of its speed.
    private const float HEAD_PACE = Tuning.Snakes.PLAYER_SPEED * 0.87f;
    // Planned steps worth a second, to weigh a meeting's time against a standing part's walk.
    private const float STEPS_PER_SECOND = Tuning.Snakes.PLAYER_SPEED / CELL / 1.15f;
    // Steps a spot behind the part costs per unit: the part walks away from it and is soon out of reach.
    private const float BEHIND_COST = 6f;

    /// <summary>
    /// The reached spot beside a walking part's way from which its first shot comes soonest, and that time as
    /// steps of walking; no spot when the part leaves the straight stretch (it turns there) before it is met.
    /// </summary>
    private (int Spot, int Score) InterceptSpot(Vector3 head, Vector3 at, Vector3 velocity)
    {
        var v = velocity with { Y = 0 };
        float speed = v.Length();
        var dir = v / speed;
        at = at with { Y = 0 };
        float horizon = StraightStretch(at, dir, speed);
        head = head with { Y = 0 };
        float meet = MeetTime(at - head, v, (SHOT_MIN + SHOT_MAX) / 2, HEAD_PACE);
        if (meet > horizon) return (-1, int.MaxValue);
        int reach = (int)MathF.Ceiling(SHOT_MAX / CELL) + 1;
        for (float t = MathF.Floor(meet * 0.8f / INTERCEPT_STEP) * INTERCEPT_STEP; t <= horizon; t += INTERCEPT_STEP)
        {
            var q = at + v * t;
            int tx = (int)MathF.Floor((q.X - mMinX) / CELL), tz = (int)MathF.Floor((q.Z - mMinZ) / CELL);
            int spot = -1;
            float cost = float.MaxValue, walk = t * HEAD_PACE;
            for (int z = Math.Max(mZ0, tz - reach); z <= Math.Min(mZ1, tz + reach); z++)
            for (int x = Math.Max(mX0, tx - reach); x <= Math.Min(mX1, tx + reach); x++)
            {
                int c = z * mW + x;
                if (mDist[c] < 0 || WalkLength(head, c) > walk) continue;
                var off = CenterOf(c) - q;
                float d = off.Length();
                if (d < SHOT_MIN || d > SHOT_MAX) continue;
                float along = Vector3.Dot(off, dir);
                if ((off - dir * along).LengthSquared() < LANE * LANE) continue;
                float k = mDist[c] + MathF.Max(0, -along) * BEHIND_COST;
                if (k < cost) { cost = k; spot = c; }
            }
            if (spot >= 0) return (spot, (int)(t * STEPS_PER_SECOND));
        }
        return (-1, int.MaxValue);
    }

    // The snake last closed in on: another must be clearly sooner to be met, or the head turns back and forth
    // between two that are about as near.
    private Transform? mChased;
    private const float KEPT_SHARE = 0.7f;
    private const int KEPT_STEPS = 4;

    /// <summary>A spot's steps, fewer for the snake already closed in on.</summary>
    private int Kept(SceneObject part, int steps) =>
        part.Transform.Parent == mChased ? Math.Max(0, (int)(steps * KEPT_SHARE) - KEPT_STEPS) : steps;

    /// <summary>The walk to a reached cell: its steps, a diagonal one counted as straight, fall short of the way's length on a slant.</summary>
    private float WalkLength(Vector3 head, int c) => MathF.Max(mDist[c] * CELL, Vector3.Distance(head, CenterOf(c)) * 1.05f);

    // How far behind a part walking away the head keeps, and how far ahead its walk is met.
    private const float FOLLOW_GAP = 1.3f, FOLLOW_LEAD = 0.15f;

    /// <summary>
    /// For a part in reach that walks away: a reached cell behind where it will be in a moment, so the head walks
    /// after it with the gun facing it rather than standing while it leaves the gun's reach; -1 for any other.
    /// </summary>
    private int FollowSpot(Vector3 head, Vector3 at, Vector3 velocity)
    {
        var v = velocity with { Y = 0 };
        var to = (at - head) with { Y = 0 };
        float speed = v.Length(), d = to.Length();
        if (d < 1e-3f || Vector3.Dot(v, to) < 0.5f * speed * d) return -1;
        var dir = v / speed;
        var spot = (at + v * FOLLOW_LEAD - dir * FOLLOW_GAP) with { Y = 0 };
        // Near enough already: it stands and shoots until the part has drawn ahead again.
        if (Vector3.Dot(spot - head with { Y = 0 }, dir) < CELL) return -1;
        int c = CellOf(spot);
        return c >= 0 && InWindow(c) && mDist[c] > 0 ? c : -1;
    }

    /// <summary>Seconds a part walks on along <paramref name="dir"/> before leaving the walkable ground, up to the horizon.</summary>
    private float StraightStretch(Vector3 at, Vector3 dir, float speed)
    {
        for (float s = 0.5f; s <= INTERCEPT_HORIZON * speed; s += 0.5f)
        {
            int c = CellOf(at + dir * s);
            if (c < 0 || !mWalkable[c]) return (s - 0.5f) / speed;
        }
        return INTERCEPT_HORIZON;
    }

    /// <summary>
    /// The soonest time a walker at <paramref name="speed"/> from the origin can be <paramref name="range"/> from a
    /// point starting at <paramref name="offset"/> and moving at <paramref name="v"/> (slower than the walker).
    /// </summary>
    private static float MeetTime(Vector3 offset, Vector3 v, float range, float speed)
    {
        float c = offset.LengthSquared() - range * range;
        if (c <= 0) return 0;
        float a = v.LengthSquared() - speed * speed, b = 2 * (Vector3.Dot(offset, v) - range * speed);
        return (-b - MathF.Sqrt(b * b - 4 * a * c)) / (2 * a);
    }
}
