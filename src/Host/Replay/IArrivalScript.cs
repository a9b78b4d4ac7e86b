using System.Diagnostics;

namespace CoilArena.Host.Replay;

/// <summary>Says what a recorded frame observed from outside.</summary>
public interface IArrivalScript
{
    /// <summary>The value the recording holds for <paramref name="name"/> as of <paramref name="frame"/>, and whether it changed to it on that very frame.</summary>
    bool TryValue(string name, long frame, out int value, out bool changedThisFrame);

    bool TryText(string name, long frame, out string text);
}
