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
        var engine = new Engine(opts.Seed);
        engine.Clock.FixedFrameTime = 1f / 60f;
        engine.Scenes.Register("Main", _ => { });
        engine.Scenes.Load("Main");
        int frames = opts.Frames ?? 600;
        for (int i = 0; i < frames; i++) engine.Step(1f / 60f);
        engine.Quit();
        Console.WriteLine($"{{\"matches\":0,\"wins\":0,\"losses\":0,\"quests_completed\":0,\"frames\":{frames},\"sim_seconds\":{engine.Clock.SimSeconds:0.###},\"wall_seconds\":0}}");
        return 0;
    }
}
