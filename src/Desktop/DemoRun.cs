/*
 * Runs the demo scene in a window and returns the exit code, or 1 at once when no display is
 * found. Run adds a stderr log sink, builds the engine, window and scene, links them through
 * callbacks, and removes the sink however the run ends.
 */
namespace CoilArena.Desktop;

/// <summary>The renderer's demonstration: a full zone of host objects in the window.</summary>
public static class DemoRun
{
    public static int Run(Options options)
    {
        if (GameWindow.FindDisplay(Environment.GetEnvironmentVariable) == null)
        {
            Console.Error.WriteLine(GameWindow.NO_DISPLAY_MESSAGE);
            return 1;
        }
        var stderr = new StderrLogSink { MinLevel = LogLevel.Info };
        Log.AddSink(stderr);
        try
        {
            var engine = new Engine(options.Seed);
            string shots = DataFolder(options);
            Directory.CreateDirectory(shots);
            // Disposed on leaving the try block, before the finally removes the sink, so anything
            // logged while the window closes still reaches stderr.
            using var run = new WindowedRun(engine, options, shots);
            var demo = DemoScene.Load(engine);
            // Both links are lambdas, so the values are read at each call rather than fixed here.
            demo.Steer = () => run.Steer;
            run.CameraTarget = () => demo.PlayerHead;
            int code = run.Run();
            Log.Info($"Demo: {demo.SoundsPlayed} sounds requested, audio {(run.Audio.IsReady ? "on" : "off")}");
            return code;
        }
        finally
        {
            Log.RemoveSink(stderr);
        }
    }

    /// <summary>
    /// Within this class the name means this method, not the DataFolder class. Paths are returned
    /// as given, without being made absolute.
    /// </summary>
    private static string DataFolder(Options options)
    {
        if (!string.IsNullOrEmpty(options.DataDir)) return options.DataDir;
        var env = Environment.GetEnvironmentVariable("COILARENA_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "coilarena");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "coilarena");
    }
}
