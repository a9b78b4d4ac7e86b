using CoilArena.Desktop.Replay;
using CoilArena.Host;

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
            Console.Error.WriteLine($"coilarena: {e.Message} (try --help)");
            return 2;
        }
        if (opts.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (opts.Demo) return DemoRun.Run(opts);
        try
        {
            if (opts.Replay != null && opts.Headless) return ReplayRun.Headless(opts);
            if (opts.Headless) return HeadlessRun.Run(opts);
            if (GameWindow.FindDisplay(Environment.GetEnvironmentVariable) == null)
            {
                Console.Error.WriteLine(GameWindow.NoDisplayMessage);
                return 1;
            }
            if (opts.Replay != null) return ReplayRun.Windowed(opts);
            return GameRun.Run(opts);
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine($"coilarena: --replay: '{opts.Replay}' {e.Message}");
            return 2;
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"coilarena: {e.Message}");
            return 2;
        }
        catch (StoreLockedException e)
        {
            Console.Error.WriteLine($"coilarena: {e.Message}; close it first.");
            return 3;
        }
        catch (StoreException e)
        {
            Console.Error.WriteLine($"coilarena: {e.Message}. The file was left as it is; move it away to start afresh.");
            return 3;
        }
    }
}