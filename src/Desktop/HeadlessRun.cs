using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace CoilArena.Desktop;

/// <summary>The headless run: fixed 1/60 s frames as fast as the machine goes, until a limit.</summary>
public static class HeadlessRun
{
    public const float FRAME = 1f / 60f;

    /// <summary>
    /// For crash tests only (not an option): "N" makes the run pause and resume the application every N frames,
    /// and every pause writes the profile, as on a phone sent to the background.
    /// </summary>
    public const string PAUSE_EVERY_VARIABLE = "COILARENA_PAUSE_EVERY";

    /// <summary>For tuning the bot only (not an option): "1" logs each match's milestones with the seconds played.</summary>
    public const string BOT_TRACE_VARIABLE = "COILARENA_TRACE_BOT";

    public static int Run(Options o, QuitRequest? quit = null)
    {
        int pauseEvery = PauseEvery(Environment.GetEnvironmentVariable(PAUSE_EVERY_VARIABLE));
        using var host = GameHost.Start(o, quit);
        host.Engine.Clock.FixedFrameTime = FRAME;
        var bot = o.Autoplay ? new Autoplay.AutoplayBot(host) { TraceMilestones = Environment.GetEnvironmentVariable(BOT_TRACE_VARIABLE) is "1" } : null;
        int? matches = o.Matches ?? (o.Autoplay && o.Frames == null ? 1 : null);
        long frameLimit = o.Frames ?? (matches == null ? 600 : long.MaxValue);
        var wall = Stopwatch.StartNew();
        long frames = 0;
        var services = new ServiceWait();
        while (!host.QuitRequested)
        {
            if (frames >= frameLimit || (matches != null && host.Matches >= matches))
            {
                host.RequestQuit();
                break;
            }
            services.Await(GameScenes.LastMain?.Init, host);
            bot?.Update(FRAME);
            host.Step(FRAME);
            frames++;
            if (pauseEvery > 0 && frames % pauseEvery == 0)
            {
                host.Pause(true);
                host.Pause(false);
            }
        }
        host.Quit();
        Console.WriteLine(host.SummaryJson(frames, wall.Elapsed.TotalSeconds));
        return host.ExitCode(0);
    }

    /// <summary>
    /// The services answer on worker threads. Headless frames wait for those answers between frames, so the boot
    /// ends on the same frame in every run and a seed replays the same game; each wait is bounded once per boot state.
    /// </summary>
    public sealed class ServiceWait
    {
        public static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);
        private Init.STATE? mWaited;

        public void Await(Init? init, GameHost? host = null)
        {
            if (init == null || !init.IsWaitingForServices) return;
            var state = init.State;
            if (state == mWaited) return;
            mWaited = state;
            var wall = Stopwatch.StartNew();
            while (init.State == state && wall.Elapsed < Limit && host?.QuitRequested != true) Thread.Sleep(1);
        }
    }

    internal static int PauseEvery(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return 0;
        if (!int.TryParse(value, System.Globalization.NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new OptionException($"{PAUSE_EVERY_VARIABLE}: '{value}' is not a whole number of frames of at least 1");
        return n;
    }
}
