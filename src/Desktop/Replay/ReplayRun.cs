using System.Diagnostics;
using System.Globalization;
using CoilArena.Desktop.Audio;
using CoilArena.Desktop.Rendering;
using CoilArena.Host;
using Raylib_cs;

namespace CoilArena.Desktop.Replay;

/// <summary>Plays a recording back, headless (as fast as the machine goes) or in the window.</summary>
public static class ReplayRun
{
    /// <summary>Exit code of a replay whose fingerprint differs from the recording's.</summary>
    public const int DiffersExit = 4;

    public static int Headless(Options o, QuitRequest? quit = null)
    {
        using var host = GameHost.StartReplay(o, o.Replay!, quit);
        var wall = Stopwatch.StartNew();
        long frames = 0;
        while (!host.QuitRequested && host.StepReplay()) frames++;
        bool stopped = host.QuitRequested;
        host.Quit();
        Console.WriteLine(host.SummaryJson(frames, wall.Elapsed.TotalSeconds));
        var feed = host.Feed!;
        if (stopped || feed.FirstDifference == null) return host.ExitCode(0);
        Console.Error.WriteLine($"coilarena: --replay: '{o.Replay}' {DifferenceText(feed)}");
        return DiffersExit;
    }

    /// <summary>Where the replay first left the recording, in one line.</summary>
    public static string DifferenceText(ReplayFeed feed) => string.Create(CultureInfo.InvariantCulture,
        $"differs from its recording at frame {feed.FirstDifference}{(feed.FirstDifference >= feed.FrameCount ? " (its end)" : "")}: recorded fingerprint {WorldFingerprint.Hex(feed.DifferingRecorded ?? 0)}, replayed {WorldFingerprint.Hex(feed.DifferingReplayed ?? 0)}");

    public static int Windowed(Options o, QuitRequest? quit = null) => Windowed(o, 0, quit, out _);

    /// <summary>
    /// Plays the recording in a window from frame <paramref name="startFrame"/> (the frames before it are stepped
    /// without drawing). Space pauses, 1/2/3/4 play at x1/x2/x4/x8, Escape leaves; at the end the last frame stays
    /// with the verdict until Escape or the window closes.
    /// </summary>
    public static int Windowed(Options o, int startFrame, QuitRequest? quit, out bool windowClosed)
    {
        using var host = GameHost.StartReplay(o, o.Replay!, quit);
        var feed = host.Feed!;
        while (feed.Played < startFrame && !host.QuitRequested && host.StepReplay()) { }

        using var window = new WindowedRun(host.Engine, o, host.DataDir);
        using var sounds = new GameSounds(host, window.Audio) { AppPaused = () => window.IsAway };
        window.Scene.Extras = scene => GameRun.MarkPickups(host, scene);
        var controls = new ReplayControls(feed);
        window.UiPainter = new ReplayPainter(new UiPainter(host), controls);
        window.CameraTarget = () => host.Match?.Camera?.Focus;
        bool leave = false;
        window.UiAction = a => leave |= a == Host.UiAction.Back;
        window.Done = () => leave;
        window.QuitRequested = () => host.QuitRequested;
        window.Quit = host.Quit;
        window.Stepper = _ =>
        {
            controls.ReadKeys();
            GameRun.FollowRig(host, window.Scene.Camera);
            if (controls.Paused) return;
            for (int i = 0; i < controls.Speed; i++)
            {
                if (!host.StepReplay())
                {
                    host.Conclude();
                    controls.Finished(feed.FirstDifference == null ? "matches its recording" : DifferenceText(feed));
                    break;
                }
            }
            sounds.Update();
        };
        int exit = host.ExitCode(window.Run());
        windowClosed = window.WindowClosed;
        if (exit != 0) return exit;
        if (!feed.Done) return 0;
        Log.Info($"Replay of {o.Replay}: {(feed.FirstDifference == null ? "matches its recording" : DifferenceText(feed))}.");
        return feed.FirstDifference == null ? 0 : DiffersExit;
    }
}

/// <summary>The replay's keys: Space pauses and resumes, 1 to 4 set the speed.</summary>
public sealed class ReplayControls(ReplayFeed feed)
{
    private static readonly int[] sSpeeds = { 1, 2, 4, 8 };

    public ReplayFeed Feed => feed;
    public bool Paused { get; private set; }
    public int Speed { get; private set; } = 1;
    public string? Verdict { get; private set; }

    public void ReadKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space) && Verdict == null) Paused = !Paused;
        for (int i = 0; i < sSpeeds.Length; i++)
            if (Raylib.IsKeyPressed(KeyboardKey.One + i)) Speed = sSpeeds[i];
    }

    public void Finished(string verdict)
    {
        Verdict = verdict;
        Paused = true;
    }
}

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
        float done = feed.FrameCount == 0 ? 1 : feed.Played / (float)feed.FrameCount;
        p.Rect(margin - 4, y - 34, width + 8, barH + 42, Track);
        p.Rect(margin, y, width, barH, new Color4(1, 1, 1, 0.25f));
        p.Rect(margin, y, width * done, barH, Fill);
        string state = controls.Verdict ?? (controls.Paused ? "PAUSED (Space resumes)" : $"REPLAY x{controls.Speed}");
        p.Text(state, margin, y - 28, 20, Color4.White);
        p.Text(string.Create(CultureInfo.InvariantCulture, $"{feed.Played}/{feed.FrameCount}  Space pause  1-4 speed  Esc leave"),
            w - margin, y - 28, 20, Color4.White, Rendering.TextAlign.Right);
    }
}
