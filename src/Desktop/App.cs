/*
 * Turns command-line arguments into a process exit code by parsing them and handing over to one
 * run mode. Help and demo are settled first, then headless replay, headless play, and the windowed
 * modes, which need a display. Failures the catches recognise become one line on stderr: 2 for bad
 * options or recordings, 3 for store trouble.
 */
namespace CoilArena.Desktop;

/// <summary>Wires the command line to a headless or windowed run.</summary>
public static class App
{
    public static int Run(string[] args)
    {
        Options opts;
        try
        {
            opts = Options.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"coilarena: {Sentence(e.Message)} (try --help)");
            return 2;
        }
        if (opts.Help)
        {
            Console.WriteLine(Options.USAGE);
            return 0;
        }
        // Demo wins over replay and headless, and runs without the quit handler or the catches
        // below.
        if (opts.Demo) return DemoRun.Run(opts);
        using var quit = new QuitRequest().ListenForSignals();
        try
        {
            // Both headless branches must precede the display check, so they work on a machine
            // with no display.
            if (opts.Replay != null && opts.Headless) return ReplayRun.Headless(opts, quit);
            if (opts.Headless) return HeadlessRun.Run(opts, quit);
            if (GameWindow.FindDisplay(Environment.GetEnvironmentVariable) == null)
            {
                Console.Error.WriteLine(GameWindow.NO_DISPLAY_MESSAGE);
                return 1;
            }
            if (opts.Replay != null) return ReplayRun.Windowed(opts, quit);
            return GameRun.Run(opts, quit);
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine($"coilarena: --replay: '{opts.Replay}' {e.Message}");
            return 2;
        }
        catch (OptionException e)
        {
            // Options can also be rejected once a run has started; this message omits the --help
            // hint.
            Console.Error.WriteLine($"coilarena: {Sentence(e.Message)}");
            return 2;
        }
        catch (StoreLockedException e)
        {
            // Sentence drops the final period, so "Store is locked." continues as "Store is
            // locked; close it first."
            Console.Error.WriteLine($"coilarena: {Sentence(e.Message)}; close it first.");
            return 3;
        }
        catch (StoreInUseException e)
        {
            Console.Error.WriteLine($"coilarena: {Sentence(e.Message)}; close that program first. The file was left as it is.");
            return 3;
        }
        catch (StoreException e)
        {
            Console.Error.WriteLine($"coilarena: {Sentence(e.Message)}. The file was left as it is; move it away to start afresh.");
            return 3;
        }
    }

    /// <summary>A message as part of one line: no line breaks, and no closing period for the caller to double.</summary>
    private static string Sentence(string message) => Log.OneLine(message).TrimEnd('.', ' ');
}
