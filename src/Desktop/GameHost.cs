using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace CoilArena.Desktop;

/// <summary>
/// The running game: the engine with every scene registered, the data folder's store, analytics and log,
/// the remote-configuration source and the advertising simulator. Headless and windowed runs share it.
/// A live run is recorded (<see cref="Recorder"/>); a replay (<see cref="Feed"/>) plays a recording back on a copy of
/// its profile in memory, offline, and writes nothing but the log.
/// </summary>
public sealed class GameHost : IDisposable, Autoplay.IBotHost
{
    // Input that does not go through pointer events, by the names a recording holds.
    public const string COMMAND_AD_CLOSE = "ad.close";
    public const string COMMAND_PAUSE_POPUP = "pause.popup";
    public const string COMMAND_APP_PAUSE = "app.pause";
    public const string COMMAND_APP_RESUME = "app.resume";
    public const string COMMAND_SHOW_POPUP = "popup:";
    public const string COMMAND_UI_ACTION = "ui:";
    public const string COMMAND_HOVER = "hover:";

    private readonly FileLogSink mLogFile;
    private readonly StderrLogSink mStderr;
    private readonly IKeyValueStore mStore;
    private UiFlow? mWatchedFlow;
    private readonly Action<GameEventMessage> mOnGameEvent;
    private readonly PlayerTrace? mTrace;
    private readonly WorldFingerprint mFingerprint = new();
    private readonly Func<ulong> mComputeFingerprint;
    private ulong? mFinalFingerprint;

    public Engine Engine { get; }
    public AdsSimulator Ads { get; }
    public string DataDir { get; }
    public int Matches { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public int QuestsCompleted { get; private set; }

    /// <summary>Where this live run is being recorded; none in a replay, or when the recording could not be started.</summary>
    public RunRecorder? Recorder { get; }

    /// <summary>The recording being played back, in a replay.</summary>
    public ReplayFeed? Feed { get; }

    /// <summary>Set when the player asked to watch the match just finished.</summary>
    public bool WatchReplayRequested { get; set; }

    /// <summary>The game's version as a recording names it: any other build may play differently.</summary>
    public static string Version { get; } =
        typeof(GameHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private readonly QuitRequest mQuit;
    private bool mQuitDone;

    private GameHost(Options o, string dataDir, IKeyValueStore store, FileLogSink logFile, StderrLogSink stderr, QuitRequest quit, Recording? replay)
    {
        mQuit = quit;
        DataDir = dataDir;
        mStore = store;
        mLogFile = logFile;
        mStderr = stderr;
        mOnGameEvent = OnGameEvent;
        mComputeFingerprint = () => mFingerprint.Compute(Engine!);

        var h = replay?.Header;
        ChannelBase.ClearAll();
        Config.Remote = new RemoteGameConfig();
        Engine = new Engine(h?.Seed ?? o.Seed);
        Engine.Store = store;
        Engine.Settings.Load(store);
        Engine.Ui.ScreenSize = h?.ScreenSize ?? new Vector2(o.Width, o.Height);
        var services = Engine.Services;
        // A replay's service answers come from the recording; it keeps the player's analytics file as it is.
        if (replay == null) services.UseEventFile(Path.Combine(dataDir, "analytics.jsonl"), Engine.TimeProvider);
        Ads = new AdsSimulator(h?.AdsMode ?? o.Ads) { AutoClose = h?.AdsAutoClose ?? (o.Headless || o.Autoplay) };
        services.RemoteConfig = new RemoteConfigService(replay == null ? o.RemoteConfig : null, time: Engine.TimeProvider);
        services.Ads = Ads;
        QuestMgr.OnCompleted.Subscribe((_, _) => QuestsCompleted++);
        if (PlayerTrace.Enabled(Environment.GetEnvironmentVariable)) mTrace = new PlayerTrace(Engine, () => Match?.Player, () => Ads.Current);

        if (replay != null)
        {
            var state = ((SeededRandom)Engine.Random).State;
            if (state != replay.Header.RandomState)
                throw new RecordingException("garbled: its random state does not follow from its seed");
            Feed = new ReplayFeed(replay);
            Engine.Arrivals.Script = Feed;
        }
        else
        {
            Recorder = StartRecorder(o, dataDir, store);
            Engine.Arrivals.Recorder = Recorder;
        }
        GameScenes.RegisterAll(Engine.Scenes);
        Engine.Scenes.Load(GameScenes.SPLASH_SCENE);
    }

    private RunRecorder? StartRecorder(Options o, string dataDir, IKeyValueStore store)
    {
        var header = new RecordingHeader
        {
            GameVersion = Version,
            Seed = o.Seed,
            RandomState = ((SeededRandom)Engine.Random).State,
            AdsMode = Ads.Mode,
            AdsAutoClose = Ads.AutoClose,
            ScreenSize = Engine.Ui.ScreenSize,
            Content = MapData.ContentHashes(),
            Store = StoreTexts(store),
        };
        try
        {
            var recorder = RunRecorder.Start(dataDir, o.Record, header, DateTime.UtcNow);
            Log.Info($"Recording this run into {recorder.Path}.");
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (o.Record != null) throw new OptionException($"--record: cannot write '{o.Record}': {e.Message}");
            Log.Warning($"This run is not recorded: {e.Message}");
            return null;
        }
    }

    private static List<(string, string)> StoreTexts(IKeyValueStore store)
    {
        var list = new List<(string, string)>();
        foreach (var key in new[] { ProfileMgr.KEY_PROFILES, ProfileMgr.KEY_SETTINGS })
            if (store.HasKey(key)) list.Add((key, store.GetString(key)));
        return list;
    }

    /// <summary>Opens the data folder and the store; a store another copy holds ends the start with a message.</summary>
    /// <param name="quit">What the run's end is asked through (signals, the window's close); a new one when null.</param>
    public static GameHost Start(Options o, QuitRequest? quit = null)
    {
        var (dir, logFile, stderr) = OpenFolder(o);
        SqliteKeyValueStore store;
        try
        {
            store = SqliteKeyValueStore.Open(Path.Combine(dir, SqliteKeyValueStore.FILE_NAME));
        }
        catch (StoreException)
        {
            CloseLog(logFile, stderr);
            throw;
        }
        Log.Info($"Coil Arena starting (seed {o.Seed}, data folder {dir}).");
        try
        {
            return new GameHost(o, dir, store, logFile, stderr, quit ?? new QuitRequest(), null);
        }
        catch
        {
            store.Dispose();
            CloseLog(logFile, stderr);
            throw;
        }
    }

    /// <summary>
    /// Reads a recording and starts its replay, checking first that this build can play it
    /// (<see cref="RecordingException"/> with a one-line reason otherwise).
    /// </summary>
    public static GameHost StartReplay(Options o, string path, QuitRequest? quit = null)
    {
        var recording = ReadRecording(path);
        var (dir, logFile, stderr) = OpenFolder(o);
        Log.Info($"Coil Arena replaying {path} (seed {recording.Header.Seed}, {recording.Frames.Count} frames).");
        try
        {
            return new GameHost(o, dir, new MemoryKeyValueStore(recording.Header.Store), logFile, stderr, quit ?? new QuitRequest(), recording);
        }
        catch
        {
            CloseLog(logFile, stderr);
            throw;
        }
    }

    public static Recording ReadRecording(string path)
    {
        Recording recording;
        try
        {
            using var file = File.OpenRead(path);
            recording = Recording.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot be read: {e.Message}");
        }
        var h = recording.Header;
        if (h.GameVersion != Version)
            throw new RecordingException($"made by version {h.GameVersion}, this is version {Version}");
        var differs = MapDifference(h.Content, MapData.ContentHashes());
        if (differs != null) throw new RecordingException($"made with another map list ({differs})");
        return recording;
    }

    /// <summary>How the recorded map list differs from this game's, or null when they agree.</summary>
    internal static string? MapDifference(IReadOnlyList<(string Name, ulong Hash)> recorded, IReadOnlyList<(string Name, ulong Hash)> ours)
    {
        for (int i = 0; i < Math.Max(recorded.Count, ours.Count); i++)
        {
            if (i >= recorded.Count) return $"{ours[i].Name} is missing from it";
            if (i >= ours.Count) return $"{recorded[i].Name} is not one of this game's maps";
            if (recorded[i].Name != ours[i].Name) return $"{recorded[i].Name} where this game has {ours[i].Name}";
            if (recorded[i].Hash != ours[i].Hash) return $"{recorded[i].Name} differs";
        }
        return null;
    }

    private static (string Dir, FileLogSink Log, StderrLogSink Stderr) OpenFolder(Options o)
    {
        string dir = DataFolder.Resolve(o.DataDir);
        DataFolder.Prepare(dir);
        var logFile = new FileLogSink(Path.Combine(dir, "game.log"));
        var stderr = new StderrLogSink();
        Log.AddSink(logFile);
        Log.AddSink(stderr);
        return (dir, logFile, stderr);
    }

    private static void CloseLog(FileLogSink logFile, StderrLogSink stderr)
    {
        Log.RemoveSink(logFile);
        Log.RemoveSink(stderr);
        logFile.Dispose();
    }

    public MatchObjects.Built? Match => GameScenes.LastMain?.Match;
    public UiFlow? Flow => Engine.Ui.Flow;

    /// <summary>One live frame of the engine (which lets the advertising simulator deliver its callbacks first), recorded.</summary>
    public void Step(float dt)
    {
        Recorder?.BeforeStep(Engine, Engine.Clock.FixedFrameTime ?? dt);
        StepCore(dt);
        Recorder?.AfterStep(mComputeFingerprint);
    }

    /// <summary>Plays the recording's next frame: its input, then its step with its frame time; false at the end.</summary>
    public bool StepReplay()
    {
        var feed = Feed ?? throw new InvalidOperationException("This run is not a replay.");
        if (feed.Done) return false;
        var frame = feed.Peek();
        var ui = Engine.Ui;
        ui.DiscardQueued();
        for (int k = frame.InputStart; k < frame.InputStart + frame.InputCount; k++)
        {
            var e = feed.Event(k);
            switch (e.Kind)
            {
                case RecordKind.Screen:
                    ui.ScreenSize = e.Position;
                    break;
                case RecordKind.Command:
                    Run(e.Name);
                    break;
                case RecordKind.Pointer:
                    if (e.TargetId != 0 && Engine.FindObject(e.TargetId) is { } target) ui.QueuePointerTo(target, e.Phase, e.Position, e.PointerId);
                    else ui.QueuePointer(e.Phase, e.Position, e.PointerId);
                    break;
            }
        }
        StepCore(frame.Dt);
        feed.AfterStep(mComputeFingerprint);
        return true;
    }

    private void StepCore(float dt)
    {
        Engine.Step(dt);
        // The game's Quit button asks its engine; the run ends the same way as on a closed window.
        if (Engine.QuitRequested && !QuitRequested) RequestQuit();
        WatchFlow();
        mTrace?.AfterStep();
    }

    /// <summary>The world's fingerprint now.</summary>
    public ulong Fingerprint() => mFingerprint.Compute(Engine);

    /// <summary>A finished advertisement's close button (or the bot) closes it.</summary>
    public void CloseAd() => Input(COMMAND_AD_CLOSE);

    /// <summary>Opens the pause popup over a match in play (Escape, or the window losing its focus).</summary>
    public void OpenPausePopup() => Input(COMMAND_PAUSE_POPUP);

    /// <summary>Shows a popup by name, as a player's request (the bot giving up opens "Pause").</summary>
    public void ShowPopup(string name) => Input(COMMAND_SHOW_POPUP + name);

    /// <summary>A key or gamepad action for the focus of the user interface.</summary>
    public void UiAction(UiAction action) => Input(COMMAND_UI_ACTION + ((int)action).ToString(CultureInfo.InvariantCulture));

    /// <summary>The mouse over the user interface: the button under it takes the focus.</summary>
    public void Hover(Vector2 at) =>
        Input(COMMAND_HOVER + at.X.ToString("R", CultureInfo.InvariantCulture) + "," + at.Y.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>The application is sent to the background or comes back (the profile is written on the way out).</summary>
    public void Pause(bool paused) => Input(paused ? COMMAND_APP_PAUSE : COMMAND_APP_RESUME);

    private void Input(string command)
    {
        if (Feed != null) return;   // a replay takes its input from the recording alone
        Recorder?.Command(command);
        Run(command);
    }

    private static Vector2? ParsePoint(ReadOnlySpan<char> text)
    {
        int comma = text.IndexOf(',');
        return comma > 0
            && float.TryParse(text[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(text[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            ? new Vector2(x, y) : null;
    }

    private void Run(string command)
    {
        switch (command)
        {
            case COMMAND_AD_CLOSE:
                if (Ads.Current is { CanClose: true } ad) ad.Close();
                break;
            case COMMAND_PAUSE_POPUP:
                ShowPausePopup();
                break;
            case COMMAND_APP_PAUSE:
                Engine.Pause(true);
                break;
            case COMMAND_APP_RESUME:
                Engine.Pause(false);
                break;
            case var c when c.StartsWith(COMMAND_SHOW_POPUP, StringComparison.Ordinal):
                Flow?.ShowPopup(c[COMMAND_SHOW_POPUP.Length..]);
                break;
            case var c when c.StartsWith(COMMAND_UI_ACTION, StringComparison.Ordinal)
                && int.TryParse(c.AsSpan(COMMAND_UI_ACTION.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int a):
                Engine.Ui.Focus.Queue((UiAction)a);
                break;
            case var c when c.StartsWith(COMMAND_HOVER, StringComparison.Ordinal) && ParsePoint(c.AsSpan(COMMAND_HOVER.Length)) is { } at:
                Engine.Ui.Focus.QueueHover(at);
                break;
            default:
                Log.Warning($"Replay: unknown command '{command}' skipped.");
                break;
        }
    }

    // Nothing when another popup or an advertisement is up.
    private void ShowPausePopup()
    {
        var flow = Flow;
        if (flow == null || flow.CurrentView?.Name != "Ingame" || Ads.Current != null) return;
        foreach (var name in BlockingPopups)
            if (flow.FindPopup(name) is { IsShown: true }) return;
        flow.ShowPopup("Pause");
    }

    private static readonly string[] BlockingPopups = { "Quest", "Revive", "NoReward", "Pause" };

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
        switch (m.EventName)
        {
            case "loading_completed":
                // A loss moves the stage on before it is reported, so the map is read when it is ready.
                mMapName = Loading.MapSceneName(ProfileMgr.Instance.Stage);
                mMatchStart = Engine.Clock.SimSeconds;
                break;
            case "win":
                Wins++; Matches++;
                MapResults(mMapName).Add(true, Engine.Clock.SimSeconds - mMatchStart);
                break;
            case "lose":
                Losses++; Matches++;
                MapResults(mMapName).Add(false, 0);
                break;
            case "play": Recorder?.Mark("match"); break;
            case "watch_replay" when Feed == null:
                if (Recorder == null) Log.Warning("This run is not being recorded, so there is no replay to watch.");
                else WatchReplayRequested = true;
                break;
        }
    }

    private string mMapName = "";

    /// <summary>The map of the match being played (or the last one), as its scene is named.</summary>
    public string MapName => mMapName;
    private double mMatchStart;
    private readonly SortedDictionary<string, MapTally> mByMap = new(StringComparer.Ordinal);

    private string ByMapJson()
    {
        var byMap = new System.Text.StringBuilder();
        foreach (var (name, tally) in mByMap)
            byMap.Append(byMap.Length == 0 ? "" : ",").Append('"').Append(name).Append("\":").Append(tally.Json());
        return byMap.ToString();
    }

    private MapTally MapResults(string name)
    {
        if (!mByMap.TryGetValue(name, out var t)) mByMap[name] = t = new MapTally();
        return t;
    }

    /// <summary>The matches played on one map, and the game seconds each win took.</summary>
    private sealed class MapTally
    {
        public int Matches;
        public readonly List<double> WinSeconds = new();

        public void Add(bool won, double seconds)
        {
            Matches++;
            if (won) WinSeconds.Add(seconds);
        }

        public string Json()
        {
            var w = WinSeconds.ToArray();
            Array.Sort(w);
            string median = w.Length == 0 ? "null"
                : (w.Length % 2 == 1 ? w[w.Length / 2] : (w[w.Length / 2 - 1] + w[w.Length / 2]) / 2).ToString("0.###", CultureInfo.InvariantCulture);
            return string.Create(CultureInfo.InvariantCulture, $"{{\"matches\":{Matches},\"wins\":{w.Length},\"median_win_seconds\":{median}}}");
        }
    }

    /// <summary>
    /// Asks the game to end, from any thread: the window's close, a signal, the end of a headless run or a Quit
    /// button. The run loop ends at the next frame and runs <see cref="Quit"/>.
    /// </summary>
    public void RequestQuit(int signal = 0) => mQuit.Request(signal);

    public bool QuitRequested => mQuit.IsRequested;

    /// <summary>The process's exit code: <paramref name="normal"/>, or 128 + N after signal N.</summary>
    public int ExitCode(int normal) => mQuit.ExitCode(normal);

    /// <summary>
    /// The application quit, once, when the run loop has ended: the recording is closed with the final fingerprint
    /// (a replay compares it with the recorded one), every component hears the quit and the profile is written.
    /// </summary>
    public void Quit()
    {
        RequestQuit();
        if (mQuitDone) return;
        mQuitDone = true;
        Conclude();
        Engine.Quit();
    }

    /// <summary>Once: the recording ends with the world's final fingerprint, or a replay compares it with the recorded one.</summary>
    public void Conclude()
    {
        if (mFinalFingerprint != null) return;
        ulong fingerprint = Fingerprint();
        mFinalFingerprint = fingerprint;
        Recorder?.End(fingerprint);
        Feed?.Finish(fingerprint);
    }

    /// <summary>
    /// The application pause (the window lost its focus or was minimised, as a phone sends a game to the background):
    /// the profile is written, and a match in play opens its pause popup. Resuming leaves the popup for the player.
    /// </summary>
    public void ApplicationPause(bool paused)
    {
        Pause(paused);
        if (paused) OpenPausePopup();
    }

    /// <summary>The one JSON line a headless run ends with; members may be added, never renamed or dropped. A replay's also
    /// names its fingerprint and whether it matched the recording.</summary>
    public string SummaryJson(long frames, double wallSeconds)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"matches\":{Matches},\"wins\":{Wins},\"losses\":{Losses},\"quests_completed\":{QuestsCompleted},\"frames\":{frames},\"sim_seconds\":{Engine.Clock.SimSeconds:0.###},\"wall_seconds\":{wallSeconds:0.###},\"by_map\":{{{ByMapJson()}}}");
        if (Feed != null)
            line += $",\"fingerprint\":\"{WorldFingerprint.Hex(mFinalFingerprint ?? Fingerprint())}\",\"replay\":\"{(Feed.FirstDifference == null ? "match" : "differs")}\"";
        return line + "}";
    }

    public void Dispose()
    {
        mWatchedFlow?.RemoveListener(mOnGameEvent);
        Recorder?.Dispose();
        (mStore as IDisposable)?.Dispose();
        Engine.Services.Dispose();
        Log.RemoveSink(mLogFile);
        Log.RemoveSink(mStderr);
        mLogFile.Dispose();
    }
}
