namespace CoilArena.Host;

// Placeholder until the user-interface framework lands.
public sealed class UiSystem
{
    private readonly Engine mEngine;

    internal UiSystem(Engine engine) => mEngine = engine;

    internal void DispatchPointerEvents() { _ = mEngine; }
}
