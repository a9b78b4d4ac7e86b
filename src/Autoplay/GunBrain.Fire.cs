using System.Numerics;

namespace CoilArena.Autoplay;

// Where each shot goes. The gun head fires on its own clock whatever the bot does, and the head faces the stick
// at once: so a frame or two before each shot the stick points at a part the shot can hurt, walking or standing,
// and the walk goes on after it. A part hurting when the bullet arrives, or doomed by bullets already flying at
// it, would waste the shot: those are passed over for another part in reach.
public sealed partial class GunBrain
{
    // A hurt flashes twice in 0.1 s before its point goes; bullets landing meanwhile do nothing.
    private const float HURT_SECONDS = 0.2f;
    // Centre distances a bullet reaches: it lives 0.25 s at 7.5 u/s, and its box and the part's collider add a
    // little; nearer than the minimum it starts inside the part.
    private const float FIRE_MIN = 0.3f, FIRE_MAX = 2f;
    // Frames before a due shot the stick turns the head to its part (the turn lands a frame after the stick).
    private const int FLICK_FRAMES = 2;
    // The stick's length while turning for a shot: enough to turn the head, too little to walk anywhere.
    private const float FLICK_STICK = 0.03f;
    // How near the walk's direction a shot must lie for the walk to go on through it (cos 45 degrees).
    private const float FLICK_WALK_COS = 0.7f;

    private BulletMgr? mBulletMgr;

    /// <summary>The match's bullets, found once per match; null while there is no match.</summary>
    private IReadOnlyList<SceneObject>? BulletPool(Engine engine)
    {
        mBulletMgr ??= engine.FindFirstComponent<BulletMgr>();
        if (mBulletMgr is not { IsDestroyed: false }) { mBulletMgr = null; return null; }
        return mBulletMgr.Bullets;
    }
    private readonly bool[] mBulletSeen = new bool[Tuning.Pools.BULLETS * 8];
    private float mClock, mLastShot, mShotPeriod = Tuning.Snakes.HEAD_SHOT_INTERVAL;
    private bool mShotChosen;
    private SnakePart? mShotPart; // the part the next shot should hit, and the part the aimed line meets
    private Vector3 mShotVelocity, mFlickDir;
    private float mShotAlong; // how far the chosen shot flies to its part
    private SnakePart? mAimPart; // the part the plan stands to shoot, preferred while it can be hurt
    // Bullets of the head in flight, with the part each was aimed to hit and when it gets there.
    private readonly (SnakePart Part, float Arrive)[] mClaims = new (SnakePart, float)[16];
    private int mClaimCount;

    /// <summary>
    /// The direction to the part the coming shot should hit, when it is due in a frame or two; null when no shot
    /// is due, or nothing in reach is worth it. Watches the head's shots first, to learn its clock.
    /// </summary>
    private Vector2? ShotFlick(Engine engine, Player player, float dt)
    {
        mClock += dt;
        bool armed = player.Head.CurrentStyle == HeadStyle.GUN && !player.Head.IsDead();
        var muzzle = player.Head.Pivot.Position with { Y = 0 };
        WatchShots(engine, player, muzzle, armed);
        if (!armed || Goal == "flee") return null;
        float due = mLastShot + mShotPeriod - mClock;
        // A shot not seen when due (the head was busy): its clock is guessed on.
        if (due < -2 * dt)
        {
            mLastShot += mShotPeriod * MathF.Ceiling(-due / mShotPeriod);
            mShotChosen = false;
            due = mLastShot + mShotPeriod - mClock;
        }
        if (due > FLICK_FRAMES * dt + dt * 0.5f) return null;
        if (!mShotChosen)
        {
            mShotChosen = true;
            mShotPart = ChooseShot(muzzle, Math.Max(due, 0), out mShotVelocity);
        }
        if (mShotPart == null || mShotPart.IsDead()) return null;
        var at = mShotPart.Transform.Position with { Y = 0 };
        at += mShotVelocity * (Math.Max(due, 0) + Vector3.Distance(muzzle, at) / BULLET_SPEED);
        var to = at - muzzle;
        if (to.LengthSquared() < 1e-6f) return null;
        to = Vector3.Normalize(to);
        mFlickDir = to;
        return new Vector2(to.X, to.Z);
    }

    /// <summary>
    /// The stick for a frame that turns the head to a shot: walking roughly that way, the walk goes on along the
    /// aimed line at its pace; otherwise the head turns almost on the spot and walks on after the shot.
    /// </summary>
    private static Vector2 WithShot(Vector2 walk, Vector2 aim)
    {
        float along = Vector2.Dot(walk, aim);
        return aim * (along > walk.Length() * FLICK_WALK_COS ? along : FLICK_STICK);
    }

    /// <summary>Learns when the head fired (a fresh bullet at its muzzle, along its facing) and what the shot was aimed at.</summary>
    private void WatchShots(Engine engine, Player player, Vector3 muzzle, bool armed)
    {
        for (int i = 0; i < mClaimCount; i++)
        {
            // A claim ends once its hurt would be over (or its bullet went by).
            if (mClaims[i].Arrive + HURT_SECONDS < mClock || mClaims[i].Part.IsDead()) mClaims[i--] = mClaims[--mClaimCount];
        }
        if (BulletPool(engine) is not { } bullets) return;
        var facing = Rotation.Apply(player.Head.GetRotation(), Rotation.Forward) with { Y = 0 };
        for (int i = 0; i < bullets.Count && i < mBulletSeen.Length; i++)
        {
            var o = bullets[i];
            bool flying = o.ActiveSelf && o.Tag == Tag.PLAYER && o.GetComponent<Bullet>()!.State == Bullet.STATE.FIRE;
            if (!flying) { mBulletSeen[i] = false; continue; }
            if (mBulletSeen[i]) continue;
            mBulletSeen[i] = true;
            var p = o.Transform.Position with { Y = 0 };
            var dir = Rotation.Apply(o.Transform.Rotation, Rotation.Forward) with { Y = 0 };
            // The gun segments fire sideways from further back: only the head's own shot counts.
            if (!armed || Vector3.Distance(p, muzzle) > 0.35f || Vector3.Dot(Vector3.Normalize(dir), Vector3.Normalize(facing)) < 0.98f) continue;
            float since = mClock - mLastShot;
            if (since > 0.8f * Tuning.Snakes.HEAD_SHOT_INTERVAL && since < 1.3f * Tuning.Snakes.HEAD_SHOT_INTERVAL) mShotPeriod = since;
            mLastShot = mClock;
            if (mShotChosen && mShotPart != null && !mShotPart.IsDead())
            {
                Claim(mShotPart, dir);
                TraceWalkShot();
            }
            mShotChosen = false;
        }
    }

    /// <summary>Counts the shot on its part if it left along the aimed line (the head had turned in time).</summary>
    private void Claim(SnakePart part, Vector3 dir)
    {
        if (Vector3.Dot(Vector3.Normalize(dir), mFlickDir) < 0.99f || mClaimCount >= mClaims.Length) return;
        mClaims[mClaimCount++] = (part, mClock + mShotAlong / BULLET_SPEED);
    }

    /// <summary>
    /// The part the coming shot should hit: of the parts in reach, the line to each is followed to the first part
    /// it meets (the one the bullet will hit), and the best of those that will not be hurting when it gets there
    /// wins: the plan's own target first, then the best ranked, then the nearest.
    /// </summary>
    private SnakePart? ChooseShot(Vector3 muzzle, float due, out Vector3 velocity)
    {
        SnakePart? best = null;
        velocity = Vector3.Zero;
        float bestScore = float.MaxValue;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || !Targetable(e) || !WithinChain(e, muzzle)) continue;
            var v = e.Head.Agent?.Velocity ?? Vector3.Zero;
            v = v with { Y = 0 };
            if (!e.Head.IsDead() && e.Head.SceneObject.ActiveSelf) Consider(e.Head, v, muzzle, due, ref best, ref bestScore, ref velocity);
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (b.SceneObject.ActiveSelf && !b.IsDead()) Consider(b, v, muzzle, due, ref best, ref bestScore, ref velocity);
            }
        }
        return best;
    }

    private static bool WithinChain(Enemy e, Vector3 muzzle) =>
        Vector3.Distance(e.GetHeadPosition() with { Y = 0 }, muzzle) < FIRE_MAX + 0.5f + e.GetBodyLength() * Config.BODY_DISTANCE;

    private void Consider(SnakePart aimed, Vector3 v, Vector3 muzzle, float due, ref SnakePart? best, ref float bestScore, ref Vector3 velocity)
    {
        var at = aimed.Transform.Position with { Y = 0 };
        at += v * (due + Vector3.Distance(muzzle, at) / BULLET_SPEED);
        var to = at - muzzle;
        float d = to.Length();
        if (d < FIRE_MIN || d > FIRE_MAX) return;
        var line = to / d;
        var (hit, along, rank) = FirstInLine(muzzle, line, d + 0.3f, due);
        if (hit == null || rank >= NOT_A_TARGET || along > FIRE_MAX) return;
        float arrive = mClock + due + along / BULLET_SPEED;
        if (WontHurt(hit, arrive)) return;
        float score = rank * 100 + (hit == mAimPart ? 0 : 10) + along;
        if (score >= bestScore) return;
        bestScore = score;
        best = hit;
        velocity = v;
        mShotAlong = along;
    }

    /// <summary>The first live part a bullet along <paramref name="line"/> meets, how far along, and its rank.</summary>
    private (SnakePart? Part, float Along, int Rank) FirstInLine(Vector3 muzzle, Vector3 line, float reach, float due)
    {
        SnakePart? first = null;
        float firstAlong = reach;
        int firstRank = NOT_A_TARGET;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead() || !WithinChain(e, muzzle)) continue;
            var v = (e.Head.Agent?.Velocity ?? Vector3.Zero) with { Y = 0 };
            var snake = Worth(e);
            if (!e.Head.IsDead() && e.Head.SceneObject.ActiveSelf
                && Meets(e.Head, v, muzzle, line, due, HEAD_HIT_RADIUS, ref firstAlong))
            {
                first = e.Head;
                firstRank = RankOf(snake, QuestPart.Head, (int)e.Head.CurrentStyle);
            }
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (!b.SceneObject.ActiveSelf || b.IsDead() || !Meets(b, v, muzzle, line, due, BODY_HIT_RADIUS, ref firstAlong)) continue;
                first = b;
                firstRank = RankOf(snake, QuestPart.Body, (int)b.GetStyle());
            }
        }
        return (first, firstAlong, firstRank);
    }

    /// <summary>Whether the part (where it will be when the bullet passes) touches the line nearer than <paramref name="along"/>; if so, that is the new nearest.</summary>
    private static bool Meets(SnakePart part, Vector3 v, Vector3 muzzle, Vector3 line, float due, float radius, ref float along)
    {
        var p = part.Transform.Position with { Y = 0 };
        p += v * (due + Vector3.Distance(muzzle, p) / BULLET_SPEED);
        var to = p - muzzle;
        float a = Vector3.Dot(to, line);
        if (a < 0 || a >= along || (to - line * a).LengthSquared() > radius * radius) return false;
        along = a;
        return true;
    }

    /// <summary>
    /// Whether a bullet arriving at <paramref name="arrive"/> would be wasted on the part: it is hurting then, or
    /// the hurts already coming take its last hit point.
    /// </summary>
    private bool WontHurt(SnakePart part, float arrive)
    {
        int coming = part.IsHurt ? 1 : 0;
        // Hurting now: over within the flash, so a bullet arriving later than that lands.
        if (part.IsHurt && arrive - mClock < HURT_SECONDS) return true;
        for (int i = 0; i < mClaimCount; i++)
        {
            if (mClaims[i].Part != part) continue;
            // A claim that has arrived either landed (the hurt counted above, or its point gone) or went by.
            if (mClaims[i].Arrive <= mClock) continue;
            coming++;
            if (MathF.Abs(mClaims[i].Arrive - arrive) < HURT_SECONDS + 0.02f) return true;
        }
        return part.Hp - coming <= 0;
    }
}
