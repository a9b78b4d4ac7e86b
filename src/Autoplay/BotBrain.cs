using System.Numerics;
using System.Runtime.CompilerServices;

namespace CoilArena.Autoplay;

/// <summary>
/// Where the autoplay bot wants to steer, from what a player sees on screen: toward the hint arrow's
/// target, pickups and the segments of weaker snakes; away from the claws of stronger ones. It only
/// decides; the bot moves the on-screen joystick like a thumb would.
/// </summary>
public sealed class BotBrain
{
    private readonly NavPath mPath = new();
    // Room for every snake a map can make, so refilling it in play never grows it.
    private readonly List<SceneObject> mEnemies = new(1024);
    private readonly IRandomSource mRandom;
    private Vector3 mWander;
    private float mWanderLeft;

    private readonly List<(Vector3 Center, Vector3 Half)> mVolumes = new();
    private Map? mVolumesOf;
    private Vector3 mGoalPoint;
    private float mGoalBest = float.MaxValue;
    private float mGoalStall;
    private readonly List<(Vector3 Point, float Until)> mAvoid = new(256);
    private float mClock;

    public BotBrain(IRandomSource random)
    {
        mRandom = random;
        mPath.Corners.EnsureCapacity(256);
    }

    /// <summary>
    /// After the last quest the player stands in the final zone, where no enemy is topped up; every enemy
    /// left must then die without the head entering another zone's heart (that would start top-ups again).
    /// </summary>
    public bool Endgame { get; private set; }

    /// <summary>What the bot is after this frame, for the statistics overlay and tests.</summary>
    public string Goal { get; private set; } = "";

    public const float THREAT_RADIUS = 2.2f;
    public const float SEEK_RADIUS = 14f;

    /// <summary>The stick direction (x right, y forward), length at most 1; zero to let go.</summary>
    // Optimised from its first call: it walks every enemy and its chain each frame, and it first runs deep into a
    // match (when the gun head is lost), where unoptimised code stopped frames for 10-20 ms.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector2 Decide(Engine engine, Player player, Map? map, CollectibleMgr? pickups, float dt)
    {
        mClock += dt;
        var head = player.GetHeadPosition();
        // The quest on the HUD says what to hunt or gather: those targets count as nearer.
        QuestInfo? quest = QuestMgr.HasInstance && QuestMgr.Instance.IsInProgress ? QuestMgr.Instance.Quest : null;
        // Once the map has moved on to the final area the endgame holds, even after a slip into another heart.
        Endgame = map != null && Phase.IsEndgame(map);
        if (map != mVolumesOf) LearnVolumes(map);
        if (Endgame && player.GetZone() != map!.CurrentZone && mVolumes.Count > 0)
        {
            // The head slipped into an earlier zone's heart, where every kill is topped up: walk back into the
            // final area's heart first, which makes it the head's zone again.
            Goal = "return";
            return Toward(engine, head, mVolumes[^1].Center with { Y = 0 }, guard: false);
        }
        for (int i = mAvoid.Count - 1; i >= 0; i--)
            if (mAvoid[i].Until < mClock) mAvoid.RemoveAt(i);
        int myLive = 0;
        var bodies = player.Bodies;
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].GetComponent<Body>()!.IsDead()) myLive++;
        bool canBite = !player.Head.IsDead();

        // Claws bite at the front of a head and on spiked segments: keep away from those, bite the rest.
        Vector3 flee = Vector3.Zero;
        mEnemies.Clear();
        engine.FindAllWithTag(Tag.ENEMY, mEnemies);
        Vector3 preyPoint = default;
        float preyDistance = float.MaxValue;
        bool armed = canBite || myLive > 0;
        // A live gun head fights at range: it can shoot spiked snakes and oncoming heads it faces.
        bool gun = canBite && player.Head.CurrentStyle == HeadStyle.GUN;
        var myForward = Rotation.Apply(player.Head.GetRotation(), Rotation.Forward);
        foreach (var o in mEnemies)
        {
            var e = o.GetComponent<Enemy>();
            if (e == null || e.IsDead() || !e.Head.SceneObject.ActiveSelf) continue;
            var eh = e.GetHeadPosition();
            float d = Vector3.Distance(eh, head);
            if (!e.Head.IsDead())
            {
                var theirForward = Rotation.Apply(e.Head.GetRotation(), Rotation.Forward);
                var toMe = head - eh;
                bool facingMe = d > 1e-3f && Vector3.Dot(theirForward, toMe / d) > 0.2f;
                bool guns = e.Head.CurrentStyle == HeadStyle.GUN;
                bool inMySights = gun && d > 0.75f && Vector3.Dot(myForward, -toMe / d) > 0.9f;
                // Without a head of its own the snake cannot fight back: keep clear of every head.
                float reach = !canBite ? 3f : guns ? 2.4f : THREAT_RADIUS;
                if ((facingMe || !canBite) && d < reach && d > 1e-3f && !inMySights) flee += toMe / (d * d);
                // A head about to bite one of my segments: pull the chain out of its way.
                for (int b = 0; b < bodies.Count; b++)
                {
                    var mp = bodies[b].Transform.Position;
                    float md = Vector3.Distance(mp, eh);
                    if (md < 1.3f && md > 1e-3f && Vector3.Dot(theirForward, (mp - eh) / md) > 0.3f)
                        flee += (head - eh) / MathF.Max(0.3f, md * md) * 0.7f;
                }
                // Their back is safe to bite; a gun shoots the head from wherever it stands in its sights.
                var back = gun ? eh : eh - theirForward * 0.35f;
                float bd = Vector3.Distance(back, head);
                if (quest != null && quest.Counts(QuestEvent.Destroy, QuestPart.Head, (int)e.Head.CurrentStyle)) bd *= 0.35f;
                if (armed && canBite && (!facingMe || inMySights) && bd < preyDistance && Allowed(back, gun)) { preyDistance = bd; preyPoint = back; }
            }
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var seg = e.BodyObjects[i];
                if (!seg.ActiveSelf) continue;
                var body = seg.GetComponent<Body>()!;
                if (body.IsDead()) continue;
                var sp = seg.Transform.Position;
                float sd = Vector3.Distance(sp, head);
                var style = body.GetStyle();
                bool wanted = quest != null && quest.Counts(QuestEvent.Destroy, QuestPart.Body, (int)style);
                bool spiked = style is BodyStyle.SPIKE_01 or BodyStyle.SPIKE_02;
                if (spiked && (!wanted || gun) && sd < 1.0f && sd > 1e-3f) flee += (head - sp) / (sd * sd) * 0.5f;
                if (style == BodyStyle.GUN && sd < 2.3f && sd > 1e-3f)
                {
                    // A gun segment fires to both sides: step out of its line along the way it faces.
                    var along = Rotation.Apply(body.GetRotation(), Rotation.Forward);
                    float off = Vector3.Dot(head - sp, along);
                    if (MathF.Abs(off) < 0.6f) flee += along * (off >= 0 ? 1f : -1f) * (0.8f / MathF.Max(0.3f, sd));
                }
                if (!armed || !canBite || (spiked && !wanted && !gun)) continue;
                // Segments far from their own head are the safe bites.
                float score = gun ? sd : sd - 0.6f * MathF.Min(Vector3.Distance(sp, eh), 3f);
                if (wanted) score *= 0.35f;
                if (score < preyDistance && Allowed(sp, gun)) { preyDistance = score; preyPoint = sp; }
            }
        }
        // Without a head nothing bites and no revive is offered while an armed segment lives: a head pickup
        // anywhere on the map is the way back, worth a detour past all but the nearest danger.
        if (!canBite && pickups != null && NearestHeadPickup(pickups, head) is { } headPickup && flee.Length() < 3f)
        {
            Goal = "head";
            return Toward(engine, head, headPickup);
        }
        if (flee.LengthSquared() > 1e-6f)
        {
            Goal = "flee";
            return Guard(head, Flat(flee));
        }

        // The hint arrow points at the next zone or at a weapon: follow it.
        if (player.ArrowHint.ActiveSelf && player.HintTarget is { } hint && hint.SceneObject.IsAlive)
        {
            Goal = "hint";
            return Toward(engine, head, hint.Position);
        }

        // Pickups close by.
        SceneObject? bestPickup = null;
        float bestPickupDistance = 6f;
        if (pickups != null)
        {
            var lying = pickups.Collectibles;
            for (int i = 0; i < lying.Count; i++)
            {
                var p = lying[i];
                if (p.Transform.ChildCount == 0) continue;
                var model = p.Transform.GetChild(0).SceneObject;
                var c = p.GetComponent<Collectible>();
                if (!model.ActiveSelf || c == null || c.IsCollected()) continue;
                // A head pickup replaces the head: only worth it for a dead head, or to get a gun.
                if (c.GetCollectibleType() == CollectibleType.HEAD && canBite
                    && (gun || c.GetCollectibleStyle() != (int)HeadStyle.GUN)) continue;
                float d = Vector3.Distance(p.Transform.Position, head);
                if (quest != null && quest.Counts(QuestEvent.Collect, c.GetQuestPart(), c.GetCollectibleStyle())) d *= 0.4f;
                if (d < bestPickupDistance && Allowed(p.Transform.Position)) { bestPickupDistance = d; bestPickup = p; }
            }
        }
        if (bestPickup != null)
        {
            Goal = "pickup";
            return Toward(engine, head, bestPickup.Transform.Position);
        }

        if (preyDistance < (Endgame ? float.MaxValue : SEEK_RADIUS))
        {
            // A gun head shoots along its facing: close in, then creep with a light stick so the head
            // keeps facing the target from just outside the reach of its claws and spikes.
            if (gun)
            {
                float d = Vector3.Distance(head, preyPoint);
                if (d < 1.9f)
                {
                    Goal = "shoot";
                    float push = Math.Clamp(0.12f + (d - 1.15f) * 1.4f, 0.06f, 1f);
                    return Guard(head, Flat(preyPoint - head) * push);
                }
            }
            Goal = "hunt";
            return Toward(engine, head, preyPoint);
        }

        // Nothing in sight: roam the zone.
        mWanderLeft -= dt;
        if (mWanderLeft <= 0 || Vector3.Distance(head, mWander) < 1f)
        {
            mWanderLeft = 4f;
            // The quest's zone, not the one the head last stood in: its snakes are the ones the quest wants.
            int zone = map != null && quest != null ? map.CurrentZone : player.GetZone();
            var box = map != null && zone >= 0 && zone < map.ZoneColliders.Count ? map.ZoneColliders[zone] : null;
            mWander = box == null
                ? head + new Vector3(mRandom.Range(-6f, 6f), 0, mRandom.Range(-6f, 6f))
                : box.Transform.Position + new Vector3(mRandom.Range(-box.Size.X / 2, box.Size.X / 2), 0, mRandom.Range(-box.Size.Z / 2, box.Size.Z / 2));
        }
        Goal = "roam";
        return Toward(engine, head, mWander);
    }

    private Vector3? NearestHeadPickup(CollectibleMgr pickups, Vector3 head)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        var lying = pickups.Collectibles;
        for (int i = 0; i < lying.Count; i++)
        {
            var p = lying[i];
            var c = p.GetComponent<Collectible>();
            if (c == null || c.IsCollected() || c.GetCollectibleType() != CollectibleType.HEAD) continue;
            if (p.Transform.ChildCount == 0 || !p.Transform.GetChild(0).SceneObject.ActiveSelf) continue;
            var at = p.Transform.Position;
            float d = Vector3.Distance(at, head);
            if (d < bestDistance && Allowed(at)) { bestDistance = d; best = at; }
        }
        return best;
    }

    /// <summary>Targets the bot gave up on for a while (it made no headway toward them), and, in the endgame, the hearts of zones.</summary>
    private bool Allowed(Vector3 p, bool atRange = false)
    {
        foreach (var a in mAvoid)
            if (Vector3.DistanceSquared(a.Point, p) < 1.5f * 1.5f) return false;
        // A gun reaches a little way into a heart from outside it.
        return !Endgame || !InForbiddenVolume(p, atRange ? -1.3f : 0.6f);
    }

    private bool InForbiddenVolume(Vector3 p, float margin)
    {
        for (int i = 0; i < mVolumes.Count - 1; i++)
        {
            var (c, h) = mVolumes[i];
            if (MathF.Abs(p.X - c.X) < h.X + margin && MathF.Abs(p.Z - c.Z) < h.Z + margin) return true;
        }
        return false;
    }

    /// <summary>Learns a newly loaded map's zones before the match rather than in its first frame.</summary>
    public void Prepare(Map map)
    {
        if (map != mVolumesOf) LearnVolumes(map);
    }

    private void LearnVolumes(Map? map)
    {
        mVolumesOf = map;
        mVolumes.Clear();
        var zones = map?.Transform.Find("Zones");
        if (zones == null) return;
        for (int z = 0; ; z++)
        {
            var t = zones.Find(z.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var box = t?.SceneObject.GetComponent<BoxCollider>();
            if (box == null) break;
            mVolumes.Add((t!.Position, box.Size / 2));
        }
    }

    /// <summary>In the endgame, turn away from a step that would enter another zone's heart.</summary>
    private Vector2 Guard(Vector3 head, Vector2 d)
    {
        if (!Endgame || d == Vector2.Zero) return d;
        // The look-ahead scales with the push, so a gun can creep up to the edge of a heart.
        float ahead = 0.1f + 0.6f * d.Length();
        for (int k = 0; k < 7; k++)
        {
            float a = (k == 0 ? 0 : (k + 1) / 2 * 35f * (k % 2 == 0 ? -1 : 1)) * Rotation.DEG2_RAD;
            var r = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
            // The margin is the head's own reach: its collider enters a volume before its centre does.
            if (!InForbiddenVolume(head + new Vector3(r.X, 0, r.Y) / r.Length() * ahead, 0.4f)) return r;
        }
        return Vector2.Zero;
    }

    private Vector2 Toward(Engine engine, Vector3 origin, Vector3 to, bool guard = true)
    {
        // No headway for a few seconds: give that target up for a while.
        if (Vector3.DistanceSquared(to, mGoalPoint) > 4f)
        {
            mGoalPoint = to;
            mGoalBest = float.MaxValue;
            mGoalStall = 0;
        }
        float dist = Vector3.Distance(origin, to);
        if (dist < mGoalBest - 0.3f) { mGoalBest = dist; mGoalStall = 0; }
        else if ((mGoalStall += 1f / 60f) > 3f)
        {
            mAvoid.Add((to, mClock + 12f));
            mGoalStall = 0;
        }
        var next = to;
        if (engine.Navigation.CalculatePath(origin with { Y = 0 }, to with { Y = 0 }, mPath) && mPath.Corners.Count >= 2)
        {
            next = mPath.Corners[1];
            if (Vector3.Distance(next, origin) < 0.2f && mPath.Corners.Count >= 3) next = mPath.Corners[2];
        }
        return guard ? Guard(origin, Flat(next - origin)) : Flat(next - origin);
    }

    private static Vector2 Flat(Vector3 v)
    {
        var d = new Vector2(v.X, v.Z);
        float len = d.Length();
        return len < 1e-4f ? Vector2.Zero : d / len;
    }
}
