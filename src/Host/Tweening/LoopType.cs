using System.Numerics;

namespace CoilArena.Host.Tweening;

public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate direction: start to end, then end back to start, and so on.</summary>
    Yoyo,
}
