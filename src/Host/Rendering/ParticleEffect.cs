using System.Numerics;

namespace CoilArena.Host.Rendering;

/// <summary>
/// A particle effect. A looping effect shows while its object is active; a one-shot runs for
/// <see cref="Duration"/> after <see cref="Play"/>. The renderer draws it from kind, colour and elapsed time.
/// </summary>
public sealed class ParticleEffect : Component
{
    public ParticleKind Kind { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public float Duration { get; set; } = 0.6f;
    public bool Loop { get; set; }
    public float Size { get; set; } = 1f;

    /// <summary>For emoji: which face to draw.</summary>
    public int Variant { get; set; }

    // Frame steps only advance a playing effect, so the others sleep through them.
    public ParticleEffect() => FrameAwake = false;

    public bool IsPlaying { get; private set; }
    public float Elapsed { get; private set; }
    public int PlayCount { get; private set; }
    public Vector3 PlayPosition { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        SceneObject.Engine.SetFrameAwake(this, true);
        Elapsed = 0;
        PlayCount++;
        PlayPosition = Transform.Position;
    }

    public void Stop() => Finish();

    private void Finish()
    {
        IsPlaying = false;
        if (IsAttached) SceneObject.Engine.SetFrameAwake(this, false);
    }

    protected internal override void OnActivate()
    {
        if (Loop) Play();
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        Elapsed += Time.Delta;
        if (!Loop && Elapsed >= Duration) Finish();
    }
}
