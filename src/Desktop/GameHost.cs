using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CoilArena.Host;
using Defines;

namespace CoilArena.Desktop;

/// <summary>
/// The running game: the engine with every scene registered, the data folder's store, analytics and log,
/// the remote-configuration source and the advertising simulator. Headless and windowed runs share it.
/// </summary>
public sealed class GameHost : IDisposable, Autoplay.IBotHost
{
    private readonly FileLogSink mLogFile;
    private readonly StderrLogSink mStderr;
    private readonly SqliteKeyValueStore mStore;
    private UiFlow? mWatchedFlow;
    private readonly Action<GameEventMessage> mOnGameEvent;
    private readonly PlayerTrace? mTrace;

    public Engine Engine { get; }
    public AdsSimulator Ads { get; }
    public string DataDir { get; }
    public int Matches { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public int QuestsCompleted { get; private set; }

    private readonly QuitRequest mQuit;
    private bool mQuitDone;

    private GameHost(Options o, string dataDir, SqliteKeyValueStore store, FileLogSink logFile, StderrLogSink stderr, QuitRequest quit)
    {
        mQuit = quit;
        DataDir = dataDir;
        mStore = store;
        mLogFile = logFile;
        mStderr = stderr;
        mOnGameEvent = OnGameEvent;

        ChannelBase.ClearAll();
        Config.Remote = new RemoteGameConfig();
        Engine = new Engine(o.Seed);
        Engine.Store = store;
        Engine.Ui.ScreenSize = new Vector2(o.Width, o.Height);
        var services = Engine.Services;
        services.UseEventFile(Path.Combine(dataDir, "analytics.jsonl"), Engine.TimeProvider);
        Ads = new AdsSimulator(o.Ads) { AutoClose = o.Headless || o.Autoplay };
        services.RemoteConfig = new RemoteConfigService(o.RemoteConfig, time: Engine.TimeProvider);
        services.Ads = Ads;
        QuestMgr.OnCompleted.Subscribe((_, _) => QuestsCompleted++);
        if (PlayerTrace.Enabled(Environment.GetEnvironmentVariable)) mTrace = new PlayerTrace(Engine, () => Match?.Player);
        GameScenes.RegisterAll(Engine.Scenes);
        Engine.Scenes.Load(GameScenes.SplashScene);
    }

    /// <summary>Opens the data folder and the store; a store another copy holds ends the start with a message.</summary>
    /// <param name="quit">What the run's end is asked through (signals, the window's close); a new one when null.</param>
    public static GameHost Start(Options o, QuitRequest? quit = null)
    {
        string dir = DataFolder.Resolve(o.DataDir);
        DataFolder.Prepare(dir);
        var logFile = new FileLogSink(Path.Combine(dir, "game.log"));
        var stderr = new StderrLogSink();
        Log.AddSink(logFile);
        Log.AddSink(stderr);
        SqliteKeyValueStore store;
        try
        {
            store = SqliteKeyValueStore.Open(Path.Combine(dir, SqliteKeyValueStore.FileName));
        }
        catch (StoreException)
        {
            Log.RemoveSink(logFile);
            Log.RemoveSink(stderr);
            logFile.Dispose();
            throw;
        }
        Log.Info($"Coil Arena starting (seed {o.Seed}, data folder {dir}).");
        return new GameHost(o, dir, store, logFile, stderr, quit ?? new QuitRequest());
    }

    public MatchObjects.Built? Match => GameScenes.LastMain?.Match;
    public UiFlow? Flow => Engine.Ui.Flow;

    /// <summary>One frame of the engine (which lets the advertising simulator deliver its callbacks first).</summary>
    public void Step(float dt)
    {
        Engine.Step(dt);
        WatchFlow();
        mTrace?.AfterStep();
    }

    private void WatchFlow()
    {
        var flow = Engine.Ui.Flow;
        if (flow == mWatchedFlow) return;
        mWatchedFlow?.RemoveListener(mOnGameEvent);
        mWatchedFlow = flow;
        flow?.AddListener(mOnGameEvent);
    }

    private void OnGameEvent(GameEventMessage m)
    {
        if (m.EventName == "win") { Wins++; Matches++; }
        else if (m.EventName == "lose") { Losses++; Matches++; }
    }

    /// <summary>
    /// Asks the game to end, from any thread: the window's close, a signal, the end of a headless run or a Quit
    /// button. The run loop ends at the next frame and runs <see cref="Quit"/>.
    /// </summary>
    public void RequestQuit(int signal = 0) => mQuit.Request(signal);

    public bool QuitRequested => mQuit.IsRequested;

    /// <summary>The process's exit code: <paramref name="normal"/>, or 128 + N after signal N.</summary>
    public int ExitCode(int normal) => mQuit.ExitCode(normal);

    /// <summary>The application quit, once, when the run loop has ended: every component hears it and the profile is written.</summary>
    public void Quit()
    {
        RequestQuit();
        if (mQuitDone) return;
        mQuitDone = true;
        Engine.Quit();
    }

    /// <summary>
    /// The application pause (the window lost its focus or was minimised, as a phone sends a game to the background):
    /// the profile is written, and a match in play opens its pause popup. Resuming leaves the popup for the player.
    /// </summary>
    public void ApplicationPause(bool paused)
    {
        Engine.Pause(paused);
        if (paused) OpenPausePopup();
    }

    /// <summary>Opens the pause popup over a match in play; nothing when another popup or an advertisement is up.</summary>
    public void OpenPausePopup()
    {
        var flow = Flow;
        if (flow == null || flow.CurrentView?.Name != "Ingame" || Ads.Current != null) return;
        foreach (var name in sBlockingPopups)
            if (flow.FindPopup(name) is { IsShown: true }) return;
        flow.ShowPopup("Pause");
    }

    private static readonly string[] sBlockingPopups = { "Quest", "Revive", "NoReward", "Pause" };

    /// <summary>The one JSON line a headless run ends with; members may be added, never renamed or dropped.</summary>
    public string SummaryJson(long frames, double wallSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"matches\":{Matches},\"wins\":{Wins},\"losses\":{Losses},\"quests_completed\":{QuestsCompleted},\"frames\":{frames},\"sim_seconds\":{Engine.Clock.SimSeconds:0.###},\"wall_seconds\":{wallSeconds:0.###}}}");

    public void Dispose()
    {
        mWatchedFlow?.RemoveListener(mOnGameEvent);
        mStore.Dispose();
        Engine.Services.Dispose();
        Log.RemoveSink(mLogFile);
        Log.RemoveSink(mStderr);
        mLogFile.Dispose();
    }
}

/// <summary>The headless run: fixed 1/60 s frames as fast as the machine goes, until a limit.</summary>
public static class HeadlessRun
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// For crash tests only (not an option): "N" makes the run pause and resume the application every N frames,
    /// and every pause writes the profile, as on a phone sent to the background.
    /// </summary>
    public const string PauseEveryVariable = "COILARENA_PAUSE_EVERY";

    public static int Run(Options o, QuitRequest? quit = null)
    {
        int pauseEvery = PauseEvery(Environment.GetEnvironmentVariable(PauseEveryVariable));
        using var host = GameHost.Start(o, quit);
        host.Engine.Clock.FixedFrameTime = Frame;
        var bot = o.Autoplay ? new Autoplay.AutoplayBot(host) : null;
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
            bot?.Update(Frame);
            host.Step(Frame);
            frames++;
            if (pauseEvery > 0 && frames % pauseEvery == 0)
            {
                host.Engine.Pause(true);
                host.Engine.Pause(false);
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
            throw new OptionException($"{PauseEveryVariable}: '{value}' is not a whole number of frames of at least 1");
        return n;
    }
}
