/*
 * Turns playing particle effects into instances in SceneRenderer's batches, and emoji effects into
 * a list of screen-space marks. Collect refills both lists each frame, places, culls and times
 * each effect, then hands it to one method per kind. Those methods recompute each piece from the
 * elapsed time and a seeded hash, so no piece has state that outlives the frame.
 * SceneRenderer.Draw must call Collect after the camera update and batch reset, and before the
 * batches are drawn.
 */
using System.Numerics;

namespace CoilArena.Desktop.Rendering;

/// <summary>An emoji face to paint over the scene: where, which face, how big, how opaque.</summary>
internal struct EmojiMark
{
    public Vector2 Screen;
    /// <summary>
    /// Measured on screen between two projected points, with the pop-in scale already applied, so
    /// it starts at 0.
    /// </summary>
    public float Radius;
    public int Variant;
    public float Alpha;
    /// <summary>
    /// Raw elapsed seconds, not wrapped for looping effects.
    /// </summary>
    public float Time;
}

/// <summary>
/// Turns particle effects into instances: each kind is a small fixed set of shapes whose motion is a
/// function of the effect's elapsed time, so nothing is simulated or allocated per particle.
/// </summary>
internal sealed class ParticleRenderer
{
    private const int BOX = (int)PrimitiveMesh.Box;
    private const int SPHERE = (int)PrimitiveMesh.Sphere;
    private const int TORUS = (int)PrimitiveMesh.Torus;
    private const int PYRAMID = (int)PrimitiveMesh.Pyramid;

    private static readonly Color4[] Confetti =
    {
        new(1f, 0.33f, 0.4f), new(1f, 0.8f, 0.2f), new(0.3f, 0.85f, 0.45f),
        new(0.3f, 0.6f, 1f), new(0.8f, 0.45f, 1f), new(1f, 0.55f, 0.15f),
    };

    private readonly SceneRenderer mScene;
    private readonly List<ParticleEffect> mEffects = new();
    private readonly List<EmojiMark> mEmojis = new();

    public ParticleRenderer(SceneRenderer scene) => mScene = scene;

    /// <summary>
    /// A live view of the list Collect refills; a frame that skips Collect still shows the previous
    /// marks.
    /// </summary>
    public IReadOnlyList<EmojiMark> Emojis => mEmojis;

    public void Collect(Engine engine, FollowCamera camera)
    {
        mEffects.Clear();
        mEmojis.Clear();
        engine.FindAllComponents(mEffects);
        for (int i = 0; i < mEffects.Count; i++)
        {
            var e = mEffects[i];
            if (!e.IsPlaying) continue;
            // These kinds track the object as it moves; the others stay where they were played, so
            // a blast does not slide along with its source.
            bool follows = e.Kind is ParticleKind.Glow or ParticleKind.Shield or ParticleKind.Emoji or ParticleKind.Sparkle;
            var at = follows ? e.Transform.Position : e.PlayPosition;
            if (!camera.Sees(at, 2f * e.Size + 1f)) continue;
            // Counts effects that passed the view test, not the pieces they emit.
            mScene.Counts.Particles++;
            // Durations of 0.01 or less become 0.6, which keeps the divisions below away from
            // zero.
            float duration = e.Duration > 0.01f ? e.Duration : 0.6f;
            float elapsed = e.Elapsed;
            // Looping effects wrap and one-shots stop at 1: with duration 0.6, elapsed 1.5 gives
            // 0.5 when looping and 1 otherwise.
            float t = e.Loop ? (elapsed % duration) / duration : InstanceMath.Clamp01(elapsed / duration);
            // Constant during one play, so each piece keeps its path from frame to frame; a new
            // PlayCount scatters the next play differently.
            int seed = e.SceneObject.Id * 7919 + e.PlayCount * 104729;
            switch (e.Kind)
            {
                case ParticleKind.Explosion: Explosion(at, e.Color, e.Size, t, seed); break;
                case ParticleKind.Hit: Hit(at, e.Color, e.Size, t, seed); break;
                case ParticleKind.Glow: Glow(at, e.Color, e.Size, elapsed); break;
                case ParticleKind.Shield: Shield(at, e.Color, e.Size, elapsed); break;
                case ParticleKind.Celebration: Celebration(at, e.Size, t, duration, seed); break;
                case ParticleKind.Sparkle: Sparkle(at, e.Color, e.Size, elapsed, seed); break;
                case ParticleKind.Emoji: Emoji(camera, e, at, elapsed, duration); break;
            }
        }
    }

    private void Explosion(Vector3 at, Color4 color, float size, float t, int seed)
    {
        float e = EaseOut(t);
        // A quick bright flash, then chunks thrown out and falling.
        if (t < 0.45f)
        {
            // Stretches the first 45% of the effect to 0..1: halfway through, the flash is 1.05
            // sizes wide and its alpha has dropped from 0.8 to 0.2.
            float f = t / 0.45f;
            var flash = Matrix4x4.CreateScale(size * (0.4f + 1.3f * f)) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.2f, 0));
            mScene.Add(Shaders.PASS_ADDITIVE, SPHERE, flash, new Color4(1f, 0.75f, 0.35f, 0.8f * (1 - f) * (1 - f)));
        }
        for (int i = 0; i < 14; i++)
        {
            var dir = Direction(seed, i, 0.35f);
            float speed = 1.6f + 1.4f * Hash(seed, i, 3);
            // The throw is eased while the drop grows with t squared. At t 0.5 and size 1 a chunk
            // has covered 0.75 of its speed value and dropped 0.55.
            var p = at + dir * (speed * e * size) + new Vector3(0, 0.25f - 2.2f * t * t * size, 0);
            if (p.Y < mScene.GroundHeight + 0.03f) p.Y = mScene.GroundHeight + 0.03f;
            float s = size * (0.1f + 0.08f * Hash(seed, i, 4)) * (1 - t * 0.85f);
            // The direction's Y is at least 0.35 here, so the sum cannot be zero and Normalize is
            // well defined.
            var spin = Quaternion.CreateFromAxisAngle(Vector3.Normalize(dir + Vector3.UnitY), t * 9f + i);
            var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p);
            var c = (i % 3) switch { 0 => color, 1 => new Color4(1f, 0.55f, 0.15f), _ => new Color4(0.25f, 0.22f, 0.24f) };
            mScene.Add(Shaders.MODE_OPAQUE, BOX, world, new Color4(c.R, c.G, c.B, i % 3 == 1 ? 0.8f : 0.15f));
        }
    }

    private void Hit(Vector3 at, Color4 color, float size, float t, int seed)
    {
        float e = EaseOut(t);
        for (int i = 0; i < 8; i++)
        {
            var dir = Direction(seed, i, 0.1f);
            var p = at + new Vector3(0, 0.25f, 0) + dir * (1.1f * e * size);
            // Size reaches zero at t 1, together with the alpha below, so pieces vanish without a
            // visible cut.
            float s = size * 0.07f * (1 - t);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i + t * 6f);
            // Row-vector order: scale, spin, then move. Moving before the spin would swing the
            // piece around the world origin.
            var world = Matrix4x4.CreateScale(s, s, s * 2.5f) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p);
            var c = Color4.Lerp(Color4.White, color, t);
            mScene.Add(Shaders.PASS_ADDITIVE, BOX, world, new Color4(c.R, c.G, c.B, 1 - t * t));
        }
    }

    private void Glow(Vector3 at, Color4 color, float size, float elapsed)
    {
        float pulse = 1f + 0.12f * MathF.Sin(elapsed * 6f);
        float d = size * 1.7f * pulse;
        // Height comes from the floor, not the object, and sits just above the shadow discs at
        // 0.012.
        var world = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(at.X, mScene.GroundHeight + 0.02f, at.Z);
        // Strong enough to pick the player's snake out of a crowd of look-alikes.
        mScene.Add(Shaders.PASS_ADDITIVE, GpuMeshes.SoftDisc, world, new Color4(color.R, color.G, color.B, 0.3f * color.A * (0.75f + 0.25f * pulse)));
    }

    private void Shield(Vector3 at, Color4 color, float size, float elapsed)
    {
        float pulse = 1f + 0.05f * MathF.Sin(elapsed * 5f);
        var ball = Matrix4x4.CreateScale(size * 1.15f * pulse) * Matrix4x4.CreateTranslation(at);
        mScene.Add(Shaders.MODE_TRANSLUCENT_LIT, SPHERE, ball, new Color4(color.R, color.G, color.B, 0.28f * color.A));
        // The ring stays on the floor and turns steadily; only the ball breathes with the pulse.
        var ring = Matrix4x4.CreateScale(size * 1.25f, size * 0.6f, size * 1.25f) * Matrix4x4.CreateRotationY(elapsed * 2f)
                   * Matrix4x4.CreateTranslation(at.X, mScene.GroundHeight + 0.05f, at.Z);
        mScene.Add(Shaders.MODE_UNLIT, TORUS, ring, new Color4(color.R, color.G, color.B, 0.6f));
    }

    private void Celebration(Vector3 at, float size, float t, float duration, int seed)
    {
        float secs = t * duration;
        for (int i = 0; i < 28; i++)
        {
            var dir = Direction(seed, i, 0.75f);
            float up = 4.5f + 2.5f * Hash(seed, i, 5);
            var v = new Vector3(dir.X * 2.2f, up, dir.Z * 2.2f) * size;
            // Launch speed and gravity both scale with size, so size cancels out of the time to
            // the top: an up of 4.9 peaks at 0.5 s.
            var p = at + v * secs + new Vector3(0, -4.9f * secs * secs * size, 0);
            // Confetti drifts down slowly once it has peaked.
            float peak = up / 9.8f;
            if (secs > peak)
            {
                // Recomputes the apex from the same formula, so the slow fall starts at the height
                // the climb reached.
                var top = at + v * peak + new Vector3(0, -4.9f * peak * peak * size, 0);
                float fall = secs - peak;
                p = top + new Vector3(MathF.Sin(fall * 4f + i) * 0.3f, -0.9f * fall, 0);
            }
            if (p.Y < mScene.GroundHeight + 0.02f) p.Y = mScene.GroundHeight + 0.02f;
            var spin = Quaternion.CreateFromAxisAngle(Direction(seed, i, 0f), secs * 7f + i);
            // Shrinks over the last 15%: at t 0.925 a piece is half size.
            float s = size * 0.14f * (t > 0.85f ? (1 - t) / 0.15f : 1f);
            var world = Matrix4x4.CreateScale(s, s * 0.15f, s * 0.7f) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p);
            var c = Confetti[i % Confetti.Length];
            mScene.Add(Shaders.MODE_OPAQUE, BOX, world, new Color4(c.R, c.G, c.B, 0.35f));
        }
    }

    private void Sparkle(Vector3 at, Color4 color, float size, float elapsed, int seed)
    {
        for (int i = 0; i < 6; i++)
        {
            float phase = Hash(seed, i, 7) * 6.28f;
            // The negative half of the sine is cut to zero, so each piece is dark about half the
            // time, and the phase keeps the six out of step.
            float tw = MathF.Max(0f, MathF.Sin(elapsed * 4f + phase));
            if (tw <= 0.01f) continue;
            var dir = Direction(seed, i, 0.3f);
            var p = at + dir * (0.45f * size) + new Vector3(0, 0.3f * size + 0.15f * MathF.Sin(elapsed * 2f + i), 0);
            float s = size * 0.12f * tw;
            var world = Matrix4x4.CreateScale(s * 0.6f, s, s * 0.6f) * Matrix4x4.CreateRotationY(elapsed * 3f) * Matrix4x4.CreateTranslation(p);
            mScene.Add(Shaders.PASS_ADDITIVE, PYRAMID, world, new Color4(color.R, color.G, color.B, tw));
        }
    }

    private void Emoji(FollowCamera camera, ParticleEffect e, Vector3 at, float elapsed, float duration)
    {
        var above = at + new Vector3(0, 1.1f * e.Size + 0.15f * MathF.Sin(elapsed * 3f), 0);
        var centre = camera.ToScreen(above);
        var edge = camera.ToScreen(above + new Vector3(0.42f * e.Size, 0, 0));
        // Projecting a world-space offset makes the face shrink with distance; Abs covers the edge
        // landing left of the centre.
        float radius = MathF.Abs(edge.X - centre.X);
        float pop = elapsed < 0.25f ? BackOut(elapsed / 0.25f) : 1f;
        // One-shots fade over their last 0.2 s: with duration 1, elapsed 0.9 gives 0.5. Looping
        // faces stay opaque.
        float alpha = !e.Loop && elapsed > duration - 0.2f ? InstanceMath.Clamp01((duration - elapsed) / 0.2f) : 1f;
        mEmojis.Add(new EmojiMark { Screen = centre, Radius = radius * pop, Variant = e.Variant, Alpha = alpha, Time = elapsed });
    }

    /// <summary>
    /// Fast start, slow finish for t in 0..1: 0.5 gives 0.75.
    /// </summary>
    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>
    /// Runs from 0 to 1 but overshoots on the way: t 0.5 already gives about 1.09.
    /// </summary>
    private static float BackOut(float t)
    {
        const float C = 1.70158f;
        float u = t - 1f;
        return 1f + (C + 1f) * u * u * u + C * u * u;
    }

    // A direction on the upper hemisphere, leaning up by at least lift.
    private static Vector3 Direction(int seed, int i, float lift)
    {
        float a = Hash(seed, i, 1) * MathF.Tau;
        float y = lift + (1f - lift) * Hash(seed, i, 2);
        // Completes Y to a unit vector, which the spin axes rely on; Max guards the root against
        // rounding below zero.
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    /// <summary>
    /// Repeatable value from 0 to 1 inclusive. Salts 1 and 2 are used by Direction, so a caller
    /// reusing them would tie its value to the direction.
    /// </summary>
    private static float Hash(int seed, int i, int salt)
    {
        // Relies on integer overflow wrapping, so it must stay in an unchecked context.
        uint h = (uint)(seed * 374761393 + i * 668265263 + salt * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
