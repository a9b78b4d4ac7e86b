using System.Numerics;

namespace CoilArena.Autoplay;

// Remains (a chain whose head died) live only while they reach a new head. Where the only way to it runs through a
// heart the endgame keeps off, they take it: that zone is topped up again, but remains that stand still lose the match.
public sealed partial class GunBrain
{
    /// <summary>Whether the remains are on their way to a new head: inside a heart, fleeing back out would undo each step.</summary>
    private bool RemainsCrossing(Player player) => player.Head.IsDead() && Goal == "head";

    /// <summary>Walks the navigation path to the new head over any walkable ground, hearts and danger alike.</summary>
    private void HeadThroughHearts(Engine engine, Vector3 head, int start, Vector3 newHead)
    {
        Search(start, ignoreDanger: true, ignoreAvoid: true);
        if (!TryFar(engine, head, start, newHead, "head")) mGoal = -1;
    }
}
