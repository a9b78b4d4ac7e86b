using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace CoilArena.Desktop.Replay;

/// <summary>Plays a recording back, headless (as fast as the machine goes) or in the window.</summary>
public static class ReplayRun
{
    /// <summary>Exit code of a replay whose fingerprint differs from the recording's.</summary>
    public const int DIFFERS_EXIT = 4;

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
        return DIFFERS_EXIT;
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
        window.UiAction = a => leave |= a == Host.Ui.UiAction.Back;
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
        return feed.FirstDifference == null ? 0 : DIFFERS_EXIT;
    }
}
