/*
 * Wraps the game's painter and draws the replay bar over its result, reading progress from the
 * feed and state from the controls afresh on each call; it changes neither.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace CoilArena.Desktop.Replay;

/// <summary>The game's UI, then the replay's bar along the bottom: progress, speed, pause, the verdict at the end.</summary>
public sealed class ReplayPainter(IUiPainter game, ReplayControls controls) : IUiPainter
{
    private static readonly Color4 Track = new(0, 0, 0, 0.55f);
    private static readonly Color4 Fill = new(0.98f, 0.76f, 0.2f, 1f);

    public void Paint(Painter2D p, int w, int h)
    {
        game.Paint(p, w, h);
        var feed = controls.Feed;
        float barH = 10, margin = 16;
        float y = h - margin - barH;
        float width = w - 2 * margin;
        // An empty recording counts as complete, which avoids 0/0. The cast prevents integer
        // division: 30 of 120 gives 0.25, not 0.
        float done = feed.FrameCount == 0 ? 1 : feed.Played / (float)feed.FrameCount;
        p.Rect(margin - 4, y - 34, width + 8, barH + 42, Track);
        p.Rect(margin, y, width, barH, new Color4(1, 1, 1, 0.25f));
        p.Rect(margin, y, width * done, barH, Fill);
        // The verdict is tested first because finishing also sets Paused, which would otherwise
        // hide it.
        string state = controls.Verdict ?? (controls.Paused ? "PAUSED (Space resumes)" : $"REPLAY x{controls.Speed}");
        p.Text(state, margin, y - 28, 20, Color4.White);
        p.Text(string.Create(CultureInfo.InvariantCulture, $"{feed.Played}/{feed.FrameCount}  Space pause  1-4 speed  Esc leave"),
            w - margin, y - 28, 20, Color4.White, Rendering.TextAlign.Right);
    }
}
