/*
 * Keeps the pause, speed and verdict of a windowed replay, which its stepper reads each frame to
 * decide how many recorded frames to play.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace CoilArena.Desktop.Replay;

/// <summary>The replay's keys: Space pauses and resumes, 1 to 4 set the speed.</summary>
public sealed class ReplayControls(ReplayFeed feed)
{
    private static readonly int[] Speeds = { 1, 2, 4, 8 };

    public ReplayFeed Feed => feed;
    public bool Paused { get; private set; }
    public int Speed { get; private set; } = 1;
    public string? Verdict { get; private set; }

    public void ReadKeys()
    {
        // Once a verdict is set Space does nothing, so a finished replay stays paused.
        if (Raylib.IsKeyPressed(KeyboardKey.Space) && Verdict == null) Paused = !Paused;
        for (int i = 0; i < Speeds.Length; i++)
            if (Raylib.IsKeyPressed(KeyboardKey.One + i)) Speed = Speeds[i];
    }

    public void Finished(string verdict)
    {
        Verdict = verdict;
        Paused = true;
    }
}
