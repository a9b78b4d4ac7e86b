namespace CoilArena.Host;

// Placeholder until the walkable area lands.
public sealed class NavWorld
{
    private readonly Engine mEngine;

    internal NavWorld(Engine engine) => mEngine = engine;

    internal void Step(float scaledDelta) { _ = mEngine; _ = scaledDelta; }
}
