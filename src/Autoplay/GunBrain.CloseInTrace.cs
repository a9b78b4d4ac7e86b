using System.Numerics;

namespace CoilArena.Autoplay;

// A measuring trace of the endgame's walks to a spot to shoot from: where their time goes (far targets, switching,
// detours, parts gone from the spot). One line per walk, only while tracing.
public sealed partial class GunBrain
{
    /// <summary>Logs each endgame walk to a spot to shoot from (off by default: it writes a text per walk).</summary>
    public bool TraceCloseIn { get; set; }

    private bool mWalking;
    private float mWalkStart, mWalkFirstAim, mWalkAway, mWalkStartDist, mWalkStartWay, mWalkStartStraight;
    private int mWalkPlans, mWalkSnakeSwitches, mWalkPartSwitches, mWalkSpotJumps, mWalkDetours, mWalkAims;
    private Transform? mWalkSnake;
    private SnakePart? mWalkPart;
    private Vector3 mWalkSpot;
    private string mTraceGoal = "", mWalkAfter = "";

    /// <summary>After a plan: a walk to a spot starts, goes on (its target or spot may change) or ends.</summary>
    private void TraceWalk(Map map)
    {
        if (!TraceCloseIn) return;
        bool walking = Goal == "close in" && Phase.IsEndgame(map) && mGoal >= 0 && mAimPart != null;
        if (!walking)
        {
            if (mWalking) EndWalk(Goal);
            mTraceGoal = Goal;
            return;
        }
        var spot = CenterOf(mGoal);
        var head = mPlanHead with { Y = 0 };
        float straight = Vector3.Distance(head, spot), way = mDist[mGoal] * CELL;
        if (!mWalking)
        {
            mWalking = true;
            mWalkAfter = mTraceGoal;
            mWalkStart = mClock;
            mWalkFirstAim = -1;
            var part = mAimPart!.Transform.Position with { Y = 0 };
            mWalkStartDist = Vector3.Distance(head, part);
            // How fast the part walks away from the head (negative: toward it).
            var v = mAimPart.GetComponentInParent<Enemy>()?.Head.Agent?.Velocity ?? Vector3.Zero;
            mWalkAway = mWalkStartDist > 1e-3f ? Vector3.Dot(v with { Y = 0 }, (part - head) / mWalkStartDist) : 0;
            mWalkStartWay = way;
            mWalkStartStraight = straight;
            mWalkPlans = mWalkSnakeSwitches = mWalkPartSwitches = mWalkSpotJumps = mWalkDetours = mWalkAims = 0;
        }
        else
        {
            if (mChased != mWalkSnake) mWalkSnakeSwitches++;
            else if (mAimPart != mWalkPart) mWalkPartSwitches++;
            if (Vector3.Distance(spot, mWalkSpot) > 0.75f) mWalkSpotJumps++;
        }
        // A way half as long again as the straight line goes round something (danger or a heart).
        if (straight > 0.5f && way > straight * 1.5f) mWalkDetours++;
        mWalkPlans++;
        mWalkSnake = mChased;
        mWalkPart = mAimPart;
        mWalkSpot = spot;
    }

    /// <summary>A shot aimed at a part during a walk: the first is when the walk started paying.</summary>
    private void TraceWalkShot()
    {
        if (!mWalking) return;
        mWalkAims++;
        if (mWalkFirstAim < 0) mWalkFirstAim = mClock - mWalkStart;
    }

    private void EndWalk(string next)
    {
        mWalking = false;
        float endDist = mWalkPart == null || mWalkPart.IsDead() ? -1 : Vector3.Distance(mPlanHead with { Y = 0 }, mWalkPart.Transform.Position with { Y = 0 });
        Log.Info(FormattableString.Invariant(
            $"Autoplay trace: close-in at {mWalkStart:0.0} s {mClock - mWalkStart:0.00} away {mWalkAway:0.0} dist {mWalkStartDist:0.0} way {mWalkStartWay:0.0} straight {mWalkStartStraight:0.0} firstaim {mWalkFirstAim:0.00} aims {mWalkAims} plans {mWalkPlans} snakesw {mWalkSnakeSwitches} partsw {mWalkPartSwitches} jumps {mWalkSpotJumps} detours {mWalkDetours} enddist {endDist:0.0} after '{mWalkAfter}' next '{next}'"));
    }
}
