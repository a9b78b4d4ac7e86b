using System.Globalization;

namespace CoilArena.Desktop;

/// <summary>The command line. Every bad value names its option.</summary>
public sealed class Options
{
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public bool Autoplay { get; private set; }
    public int? Matches { get; private set; }
    public int? Frames { get; private set; }
    public int Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? RemoteConfig { get; private set; }
    public AdsMode Ads { get; private set; } = AdsMode.Ready;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public string? Screenshot { get; private set; }

    /// <summary>Plays this recording back (in the window, or with <see cref="Headless"/> as fast as the machine goes).</summary>
    public string? Replay { get; private set; }

    /// <summary>Records the run into this file instead of a new one in the data folder's replays/.</summary>
    public string? Record { get; private set; }

    /// <summary>Opens the window on the renderer's demonstration zone instead of the game.</summary>
    public bool Demo { get; private set; }

    /// <summary>Windowed runs print their frame-rate figures as one JSON line at exit; frames are not capped.</summary>
    public bool ReportFps { get; private set; }

    /// <summary>Windowed: every frame advances the game by 1/60 s whatever its real length, so a seed replays the same match.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>Windowed: ends the run once the main menu is on screen and prints how long the launch took.</summary>
    public bool ExitAtMenu { get; private set; }

    public const string USAGE = """
        Coil Arena: a 3D arcade snake game.

        usage: coilarena [options]

          (no options)            open the window and play
          --headless              no window, no audio; fixed 1/60 s frames as fast as the machine goes
          --autoplay              a built-in bot plays (with --headless it plays whole matches)
          --matches N             stop after N finished matches (win or loss)
          --frames N              stop after N frames
          --seed S                seed of every random draw (default 0)
          --data-dir DIR          the data folder (default $XDG_DATA_HOME/coilarena or ~/.local/share/coilarena;
                                  also COILARENA_DATA_DIR)
          --remote-config SOURCE  an http(s) URL or a file holding {"GameConfig":"<json text>"}
          --ads MODE              ready (default), none, fail or close
          --width W --height H    window size (default 1280x720)
          --fullscreen            start in fullscreen (F11 toggles)
          --screenshot FILE       save the last frame as PNG and exit (use with --frames N)
          --demo                  open the window on the renderer's demonstration zone
          --replay FILE           play a recording back: in the window (Space pauses, 1/2/3/4 set x1/x2/x4/x8),
                                  or with --headless as fast as possible, comparing its fingerprints (exit 4 if they differ);
                                  the recording fixes the seed, ads mode, remote values and profile
          --record FILE           record this run into FILE (every run is recorded into replays/ in the data folder otherwise)
          --report-fps            uncapped frames; at exit print {"fps_median":..} and, last, {"phases":{..}}
                                  (frame times per phase: boot, menu, loading, match, result)
          --fixed-step            windowed: every frame advances the game by 1/60 s (a seed replays the same match)
          --exit-at-menu          windowed: exit once the main menu is on screen; print {"launch_to_menu_ms":..}
          --help                  this text

        environment: COILARENA_DATA_DIR (the data folder), COILARENA_TRACE_PLAYER=1 (log the player's head
        position once a second and the screen centres of buttons as they appear, for outside test drivers)
        """;

    /// <summary>These options for a replay of <paramref name="path"/> in a window of the recorded size.</summary>
    /// <summary>The same options with the data folder (resolved as <see cref="DataFolder"/> does) and the recording as full paths.</summary>
    internal Options WithFullPaths()
    {
        var o = (Options)MemberwiseClone();
        o.DataDir = DataFolder.Resolve(DataDir);
        if (Record != null) o.Record = Path.GetFullPath(Record);
        return o;
    }

    internal Options ForReplay(string path, int width, int height)
    {
        var o = (Options)MemberwiseClone();
        o.Replay = path;
        o.Record = null;
        o.Autoplay = false;
        o.Matches = null;
        o.Width = Math.Clamp(width, 320, 7680);
        o.Height = Math.Clamp(height, 240, 4320);
        return o;
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--demo": o.Demo = true; break;
                case "--report-fps": o.ReportFps = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--exit-at-menu": o.ExitAtMenu = true; break;
                case "--matches": o.Matches = Int(a, Next(args, ref i, a), 1, 1_000_000); break;
                case "--frames": o.Frames = Int(a, Next(args, ref i, a), 1, int.MaxValue); break;
                case "--seed": o.Seed = Int(a, Next(args, ref i, a), int.MinValue, int.MaxValue); break;
                case "--width": o.Width = Int(a, Next(args, ref i, a), 320, 7680); break;
                case "--height": o.Height = Int(a, Next(args, ref i, a), 240, 4320); break;
                case "--data-dir": o.DataDir = NonEmpty(a, Next(args, ref i, a)); break;
                case "--remote-config": o.RemoteConfig = NonEmpty(a, Next(args, ref i, a)); break;
                case "--screenshot": o.Screenshot = NonEmpty(a, Next(args, ref i, a)); break;
                case "--replay": o.Replay = NonEmpty(a, Next(args, ref i, a)); break;
                case "--record": o.Record = NonEmpty(a, Next(args, ref i, a)); break;
                case "--ads":
                    o.Ads = Next(args, ref i, a) switch
                    {
                        "ready" => AdsMode.Ready,
                        "none" => AdsMode.None,
                        "fail" => AdsMode.Fail,
                        "close" => AdsMode.Close,
                        var v => throw new OptionException($"--ads: unknown mode '{Shown(v)}' (ready, none, fail or close)"),
                    };
                    break;
                default:
                    throw new OptionException($"unknown option '{Shown(a)}'");
            }
        }
        if (o.Demo && o.Headless) throw new OptionException("--demo: needs a window and cannot be combined with --headless");
        if (o.Screenshot != null && o.Headless)
            throw new OptionException("--screenshot: a headless run draws nothing to save; it needs the window (drop --headless)");
        if (o.Screenshot != null && o.Frames == null)
            throw new OptionException("--screenshot: needs --frames N, the frame to save");
        if (o.Replay != null)
        {
            // The recording fixes who plays and how long.
            if (o.Autoplay) throw new OptionException("--replay: cannot be combined with --autoplay (the recording holds the input)");
            if (o.Record != null) throw new OptionException("--replay: cannot be combined with --record");
            if (o.Demo) throw new OptionException("--replay: cannot be combined with --demo");
            if (o.Matches != null) throw new OptionException("--replay: cannot be combined with --matches (a replay plays the whole recording)");
        }
        return o;
    }

    private static string Next(string[] args, ref int i, string name)
    {
        if (i + 1 >= args.Length) throw new OptionException($"{name}: missing value");
        string v = args[i + 1];
        // "--data-dir --autoplay" forgot the folder; taking the next option as it would play on with both wrong.
        if (v.StartsWith("--", StringComparison.Ordinal) && v.Length > 2)
            throw new OptionException($"{name}: missing value ('{Shown(v)}' is the next option)");
        i++;
        return v;
    }

    /// <summary>A value as an error message shows it: on one line and not too long to read.</summary>
    internal static string Shown(string v, int most = 60)
    {
        var one = new string(Array.ConvertAll(v.ToCharArray(), c => char.IsControl(c) ? ' ' : c));
        return one.Length <= most ? one : $"{one[..most]}... ({v.Length} characters)";
    }

    private static string NonEmpty(string name, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new OptionException($"{name}: empty value") : v;

    private static int Int(string name, string v, int min, int max)
    {
        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
            throw new OptionException($"{name}: '{Shown(v)}' is not a whole number");
        if (n < min || n > max) throw new OptionException($"{name}: {Shown(v)} is out of range ({min} to {max})");
        return (int)n;
    }
}
