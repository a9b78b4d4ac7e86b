using System.Numerics;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Moves the demo: every snake runs a closed path and its segments sit on the same path 0.3 units apart;
/// pickups spin, bullets fly, parts flash and effects replay on a timer. Steering (keys or stick) adds
/// to the player's path so the camera's follow can be tried.
/// </summary>
public sealed class DemoScript : Component
{
    private const float SPACING = 0.3f;
    private const float SPEED = 3f;

    private float mTime;
    private float mNextExplosion = 0.4f, mNextHit = 0.2f, mNextCelebration = 1f, mNextEmoji, mNextFlash = 0.5f;
    private int mEmoji;
    private MeshRenderer? mFlashing;
    private float mFlashLeft;
    private Vector2 mSteerOffset;

    public DemoScene.Snake Player = null!;
    public readonly List<DemoScene.Snake> Enemies = new();
    public readonly List<SceneObject> Pickups = new();
    public readonly List<SceneObject> Bullets = new();
    public SceneObject Arrow = null!;
    public ParticleEffect Explosion = null!, Hit = null!, Celebration = null!, Emoji = null!;
    public Sound Sfx = null!;

    /// <summary>How many sounds the demo has asked for (each effect replay plays one).</summary>
    public int SoundsPlayed { get; private set; }

    private void PlaySound(string clip, Vector3 at)
    {
        Sfx.Transform.Position = at;
        Sfx.Clip = clip;
        Sfx.Play();
        SoundsPlayed++;
    }

    /// <summary>Steering from the window's input: x right, y forward.</summary>
    public Func<Vector2>? Steer { get; set; }

    public Vector3 PlayerHead => Player.Head.Transform.Position;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        mTime += dt;
        var steer = Steer?.Invoke() ?? Vector2.Zero;
        mSteerOffset += steer * (SPEED * dt);

        var shift = new Vector3(mSteerOffset.X, 0, mSteerOffset.Y);
        Place(Player, -1, mTime, shift);
        for (int e = 0; e < Enemies.Count; e++) Place(Enemies[e], e, mTime, Vector3.Zero);
        SpinPickups();
        FlyBullets();
        var head = PlayerHead;
        // The hint arrow circles the head, pointing at the open zone to the right.
        Arrow.Transform.Position = head + new Vector3(1.3f + 0.15f * MathF.Sin(mTime * 5f), 0.1f, -0.4f);
        Arrow.Transform.Rotation = Rotation.Look(Vector3.UnitX, Vector3.UnitY);
        ReplayEffects(head);
        Flash(dt);
    }

    private static Vector3 PlayerPath(float t)
    {
        float w = 0.42f;
        return new Vector3(4.2f * MathF.Sin(w * t), 0, 2.6f * MathF.Sin(2 * w * t) - 0.5f);
    }

    private static Vector3 EnemyPath(int k, float t)
    {
        // Ellipses of different sizes spread over zone 0, two in the neighbouring zones.
        var centres = Centres;
        var c = centres[k % centres.Length];
        float r = 1.3f + (k % 3) * 0.6f;
        float w = (k % 2 == 0 ? 1 : -1) * SPEED * 0.55f / (r * 1.3f);
        float a = w * t + k;
        return new Vector3(c.X + MathF.Cos(a) * r * 1.3f, 0, c.Y + MathF.Sin(a) * r);
    }

    private static readonly Vector2[] Centres =
    {
        new(-4.5f, -4.5f), new(4.5f, -5f), new(-5f, 1f), new(5f, 1.5f), new(0f, 5f),
        new(-1.5f, -2.5f), new(2.5f, 5.5f), new(-5f, 5.5f), new(1f, 14f), new(14f, 1f),
    };

    // path -1 is the player's
    private static Vector3 PathAt(int path, float t, Vector3 shift) => path < 0 ? PlayerPath(t) + shift : EnemyPath(path, t);

    private static void Place(DemoScene.Snake s, int path, float t, Vector3 shift)
    {
        PlaceOne(s.Head, path, t, shift);
        // Walk back along the path until each segment is one spacing behind the one before.
        var last = PathAt(path, t, shift);
        float tt = t;
        for (int i = 0; i < s.Segments.Count; i++)
        {
            float walked = 0;
            for (int step = 0; step < 60 && walked < SPACING; step++)
            {
                tt -= 0.01f;
                var p = PathAt(path, tt, shift);
                walked += Vector3.Distance(p, last);
                last = p;
            }
            PlaceOne(s.Segments[i], path, tt, shift);
        }
    }

    private static void PlaceOne(SceneObject o, int path, float t, Vector3 shift)
    {
        var p = PathAt(path, t, shift);
        var ahead = PathAt(path, t + 0.05f, shift) - p;
        o.Transform.Position = p;
        if (ahead.LengthSquared() > 1e-8f) o.Transform.Rotation = Rotation.Look(ahead, Vector3.UnitY);
    }

    private void SpinPickups()
    {
        for (int i = 0; i < Pickups.Count; i++)
        {
            float a = i * MathF.Tau / Pickups.Count + mTime * 0.15f;
            var p = Pickups[i];
            p.Transform.Position = new Vector3(-1.5f + MathF.Cos(a) * 3.2f, 0, 0.5f + MathF.Sin(a) * 2.4f);
            var model = p.Transform.GetChild(0);
            model.LocalPosition = new Vector3(0, 0.15f + 0.08f * MathF.Sin(mTime * 3f + i), 0);
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, mTime * 2.2f + i);
        }
    }

    private void FlyBullets()
    {
        // Each gun snake fires forward; the bullets loop over a quarter-second flight, as in the game.
        for (int i = 0; i < Bullets.Count; i++)
        {
            var shooter = Enemies[(i * 3 + 1) % Enemies.Count].Head.Transform;
            float flight = (mTime + i * 0.11f) % 0.5f;
            var start = shooter.Position + new Vector3(0, 0.48f, 0);
            var dir = shooter.Forward;
            if (i % 2 == 1) dir = shooter.Right * (i % 4 == 1 ? 1 : -1);
            Bullets[i].Transform.Position = start + dir * (0.5f + Tuning.Bullets.SPEED * flight);
            Bullets[i].Transform.Rotation = Rotation.Look(dir, Vector3.UnitY);
        }
    }

    private void ReplayEffects(Vector3 head)
    {
        if (mTime >= mNextExplosion)
        {
            mNextExplosion = mTime + 1.6f;
            var victim = Enemies[(int)(mTime * 7) % Enemies.Count];
            Explosion.Transform.Position = victim.Segments[^1].Transform.Position;
            Explosion.Color = victim.Color;
            Explosion.Play();
            PlaySound(CoilArena.Game.Foundation.Sfx.POP, Explosion.Transform.Position);
        }
        if (mTime >= mNextHit)
        {
            mNextHit = mTime + 0.7f;
            Hit.Transform.Position = Enemies[0].Head.Transform.Position;
            Hit.Play();
            PlaySound(mNextHit > 2f && (int)mNextHit % 2 == 0 ? CoilArena.Game.Foundation.Sfx.SHOT_ENEMY : CoilArena.Game.Foundation.Sfx.HIT, Hit.Transform.Position);
        }
        if (mTime >= mNextCelebration)
        {
            mNextCelebration = mTime + 4f;
            Celebration.Transform.Position = head + new Vector3(0, 0.5f, 0);
            Celebration.Play();
            PlaySound(CoilArena.Game.Foundation.Sfx.QUEST_COMPLETED, head);
        }
        if (mTime >= mNextEmoji)
        {
            mNextEmoji = mTime + 1.5f;
            Emoji.Variant = mEmoji++ % 12;
            Emoji.Play();
            PlaySound(mEmoji % 2 == 0 ? CoilArena.Game.Foundation.Sfx.BITE : CoilArena.Game.Foundation.Sfx.PICKUP, head);
        }
    }

    private void Flash(float dt)
    {
        // The hurt flash: a white emission on one enemy part for 0.2 s, every so often.
        if (mFlashing != null)
        {
            mFlashLeft -= dt;
            float k = MathF.Max(0f, mFlashLeft / 0.2f);
            mFlashing.Material.Emission = new Color4(k, k, k);
            if (mFlashLeft <= 0) mFlashing = null;
        }
        if (mTime >= mNextFlash)
        {
            mNextFlash = mTime + 0.5f;
            var s = Enemies[(int)(mTime * 3) % Enemies.Count];
            var part = s.Segments[(int)(mTime * 5) % s.Segments.Count];
            mFlashing = part.GetComponent<MeshRenderer>();
            mFlashLeft = 0.2f;
        }
    }
}
