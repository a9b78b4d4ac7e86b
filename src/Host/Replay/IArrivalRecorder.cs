using System.Diagnostics;

namespace CoilArena.Host.Replay;

/// <summary>Hears what a frame observed from outside, to write it down.</summary>
public interface IArrivalRecorder
{
    void Arrival(string name, int value);
    void Text(string name, string text);
}
