/*
 * Keeps its engine, while Step only discards its inputs and changes nothing.
 */
namespace CoilArena.Host;

// Placeholder until tweens land.
public sealed class TweenSystem
{
    private readonly Engine mEngine;

    internal TweenSystem(Engine engine) => mEngine = engine;

    internal void Step(float scaledDelta) { _ = mEngine; _ = scaledDelta; }
}
