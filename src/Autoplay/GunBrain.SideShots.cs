using System.Numerics;

namespace CoilArena.Autoplay;

// A gun segment fires both its sides at once, on its own clock, and the bullets live a moment: its lines are live only
// around each shot. A shot seen leaving a segment tells when its next one comes, so between shots the bot may cross
// the lines or stand in them; a segment not yet seen firing is taken as about to.
public sealed partial class GunBrain
{
    // A side bullet's life and a margin: the line is live that long after a shot.
    private const float SIDE_LIVE_AFTER = Tuning.Bullets.LIFE_SECONDS + 0.1f;
    // Before the next shot the line is live again: time for the head to step out and the chain to follow it.
    private const float SIDE_LIVE_BEFORE = 0.6f;
    private const float SIDE_PERIOD = Tuning.Snakes.BODY_SHOT_INTERVAL;

    // When each gun segment last fired (on the shot clock); room for every segment a map makes.
    private readonly Dictionary<Body, float> mSideShot = new(Tuning.Pools.SEGMENTS * 2);
    private readonly bool[] mEnemyBulletSeen = new bool[Tuning.Pools.BULLETS * 8];

    /// <summary>Learns the clocks of gun segments from fresh enemy bullets near their sides.</summary>
    private void WatchSideShots(Engine engine)
    {
        if (BulletPool(engine) is not { } bullets) return;
        for (int i = 0; i < bullets.Count && i < mEnemyBulletSeen.Length; i++)
        {
            var o = bullets[i];
            bool flying = o.ActiveSelf && o.Tag != Tag.PLAYER && o.GetComponent<Bullet>()!.State == Bullet.STATE.FIRE;
            if (!flying) { mEnemyBulletSeen[i] = false; continue; }
            if (mEnemyBulletSeen[i]) continue;
            mEnemyBulletSeen[i] = true;
            var dir = Rotation.Apply(o.Transform.Rotation, Rotation.Forward) with { Y = 0 };
            if (dir.LengthSquared() < 1e-6f) continue;
            if (ShooterOf(o.Transform.Position with { Y = 0 }, Vector3.Normalize(dir), out float flown) is { } shooter)
                mSideShot[shooter] = mClock - flown / BULLET_SPEED;
        }
    }

    /// <summary>The gun segment a fresh side bullet left: the one behind it along its way, square to its side.</summary>
    private Body? ShooterOf(Vector3 at, Vector3 dir, out float flown)
    {
        Body? best = null;
        flown = 0;
        float bestOff = 0.25f;
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead()) continue;
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (b.GetStyle() != BodyStyle.GUN || b.IsDead()) continue;
                var back = (at - b.Pivot.Position) with { Y = 0 };
                float along = Vector3.Dot(back, dir);
                if (along < -0.1f || along > 1f) continue;
                float off = (back - dir * along).Length();
                if (off >= bestOff) continue;
                var right = Rotation.Apply(b.GetRotation(), Rotation.Right) with { Y = 0 };
                if (MathF.Abs(Vector3.Dot(Vector3.Normalize(right), dir)) < 0.9f) continue;
                bestOff = off;
                best = b;
                flown = MathF.Max(0, along);
            }
        }
        return best;
    }

    /// <summary>Whether a gun segment's side lines are live now or soon: just after its shot, before its next, or its clock unknown.</summary>
    private bool SideLinesLive(Body b)
    {
        if (!mSideShot.TryGetValue(b, out float shot)) return true;
        float since = mClock - shot;
        // Not seen firing for longer than its period: its clock is lost (a new style, or a reused segment).
        if (since > SIDE_PERIOD + 0.1f) return true;
        return since < SIDE_LIVE_AFTER || since > SIDE_PERIOD - SIDE_LIVE_BEFORE;
    }
}
