namespace CoilArena.Host;

// Placeholder until the trigger simulation lands: colliders exist, nothing overlaps yet.
public sealed class PhysicsWorld
{
    private readonly Engine mEngine;

    internal PhysicsWorld(Engine engine) => mEngine = engine;

    public float FixedStep { get; set; } = 0.02f;

    internal void Simulate(float scaledDelta) { _ = mEngine; _ = scaledDelta; }
}

public abstract class Collider : Component
{
}
