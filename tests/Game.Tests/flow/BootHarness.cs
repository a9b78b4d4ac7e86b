using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;

namespace CoilArena.Tests.Flow;

/// <summary>
/// The whole game headless from the splash on, wired as the desktop wires it: a store and analytics.jsonl in a
/// temporary data folder, a remote-configuration service, the advertising simulator (closing its advertisements
/// by itself) and a memory log. Frames are fixed 1/60 s, and the wall clock the game sees is a fake one that
/// moves on by one frame per frame; waits for the service threads are bounded.
/// </summary>
public sealed class BootHarness : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly Action<GameScenes.MainBuilt>? mOnMainBuilt;
    private readonly Action<GameEventMessage> mOnEvent;
    private UiFlow? mWatched;
    private GameScenes.MainBuilt? mMain;
    private Init.STATE? mWaited;

    public Engine Engine { get; }
    public AdsSimulator Ads { get; }
    public LogCapture LogSink { get; } = new();

    /// <summary>The game's wall clock: one frame's time on per frame; tests may move it further.</summary>
    public FakeTimeProvider WallClock { get; } = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    public string DataDir { get; }
    public string AnalyticsPath => Path.Combine(DataDir, "analytics.jsonl");
    public string StorePath => Path.Combine(DataDir, SqliteKeyValueStore.FILE_NAME);
    public SqliteKeyValueStore Store { get; private set; }

    /// <summary>Every game event the flow carried, in order.</summary>
    public List<string> Events { get; } = new();

    /// <param name="onMainBuilt">Runs once "Main" exists, before any of its components had its first frame.</param>
    public BootHarness(string? remoteSource = null, AdsMode ads = AdsMode.Ready, int seed = 1, int? stage = null,
        IRemoteConfigService? remote = null, Action<GameScenes.MainBuilt>? onMainBuilt = null, bool coverBoot = false)
    {
        ChannelBase.ClearAll();
        Config.Remote = new RemoteGameConfig();
        mOnMainBuilt = onMainBuilt;
        mOnEvent = m => Events.Add(m.EventName ?? "");
        DataDir = Path.Combine(Path.GetTempPath(), "coilarena-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Store = SqliteKeyValueStore.Open(StorePath);
        if (stage is int s) StoredProfile.Put(Store, new Profiles { Stage = s });

        Engine = new Engine(seed);
        Engine.Clock.FixedFrameTime = FRAME;
        Engine.TimeProvider = WallClock;
        Engine.Store = Store;
        Engine.Services.UseEventFile(AnalyticsPath, WallClock);
        Engine.Services.RemoteConfig = remote ?? new RemoteConfigService(remoteSource, time: WallClock);
        Ads = new AdsSimulator(ads) { AutoClose = true };
        Engine.Services.Ads = Ads;
        GameScenes.RegisterAll(Engine.Scenes);
        Engine.Scenes.Load(GameScenes.SPLASH_SCENE);
        Splash = Engine.FindFirstComponent<Splash>()!;
        Splash.CoverBoot = coverBoot;
    }

    public Splash Splash { get; }

    public bool HasMain => mMain != null;
    public GameScenes.MainBuilt Main => mMain ?? throw new InvalidOperationException("\"Main\" is not loaded yet.");
    public UiFlow Flow => Engine.Ui.Flow ?? throw new InvalidOperationException("No flow yet.");
    public GameMgr Game => Main.Match.GameMgr;
    public Init Init => Main.Init;
    public string? View => Engine.Ui.Flow?.CurrentView?.Name;
    public Popup Popup(string name) => Flow.FindPopup(name) ?? throw new InvalidOperationException($"No popup '{name}'.");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            AwaitServices();
            WallClock.Advance(TimeSpan.FromSeconds(FRAME));
            Engine.Step(FRAME);
            var built = GameScenes.LastMain;
            if (mMain == null && built != null && built.Init.SceneObject.Engine == Engine)
            {
                mMain = built;
                mOnMainBuilt?.Invoke(built);
            }
            var flow = Engine.Ui.Flow;
            if (flow != mWatched)
            {
                mWatched?.RemoveListener(mOnEvent);
                mWatched = flow;
                flow?.AddListener(mOnEvent);
            }
        }
    }

    /// <summary>
    /// Waits between frames (once per boot state, bounded) for the answer of a service thread, so the boot takes
    /// the same frames in every run and the game after it replays exactly.
    /// </summary>
    private void AwaitServices()
    {
        if (mMain == null || !Init.IsWaitingForServices) return;
        var state = Init.State;
        if (state == mWaited) return;
        mWaited = state;
        var limit = TimeSpan.FromSeconds(state == Init.STATE.NONE ? 0.5 : 5);
        var wall = Stopwatch.StartNew();
        while (Init.State == state && wall.Elapsed < limit) Thread.Sleep(1);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / FRAME));

    /// <summary>Steps until the condition holds, within a bound of frames and of wall time.</summary>
    public void StepUntil(Func<bool> done, string what, int maxFrames = 20_000)
    {
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            if (wall.Elapsed.TotalSeconds > 20) break;
            Step();
        }
        Assert.True(done(), $"Gave up waiting for {what}; events so far: {string.Join(", ", Events)}");
    }

    public void StepUntilEvent(string eventName, int count = 1) =>
        StepUntil(() => Events.FindAll(e => e == eventName).Count >= count, $"the game event '{eventName}' (#{count})");

    /// <summary>From the splash to the menu of the stage's map.</summary>
    public void BootToMenu()
    {
        StepUntilEvent("loading_completed");
        StepUntil(() => View == "Menu", "the menu");
    }

    /// <summary>From the boot into a running match: Play, then the first quest's popup answered.</summary>
    public void PlayToMatch()
    {
        BootToMenu();
        Tap("ButtonPlay");
        SettlePopups();
        Tap("ButtonQuestOk");
    }

    public void SettlePopups() => StepUntil(() =>
    {
        var popups = new List<Popup>();
        Flow.SceneObject.GetComponentsInChildren(popups, includeInactive: true);
        return popups.TrueForAll(p => !p.IsAnimating);
    }, "the popups to settle");

    public Button Button(string name) =>
        Engine.Ui.FindButton(name, includeInactive: true) ?? throw new InvalidOperationException($"No button '{name}'.");

    /// <summary>A finger's tap on the button's centre: pressed, held two frames, released.</summary>
    public void Tap(string buttonName)
    {
        var button = Button(buttonName);
        Assert.True(button.SceneObject.ActiveInHierarchy, $"'{buttonName}' is not on screen");
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Engine.Ui.QueuePointer(PointerPhase.Press, centre, 3);
        Step(2);
        Engine.Ui.QueuePointer(PointerPhase.Release, centre, 3);
        Step();
    }

    public List<AnalyticsLine> Analytics() => AnalyticsLine.Read(AnalyticsPath);

    public List<string> AnalyticsNames() => Analytics().ConvertAll(l => l.Name);

    public bool Logged(string text, LogLevel? level = null)
    {
        foreach (var (l, m) in LogSink.Lines)
            if (m.Contains(text, StringComparison.Ordinal) && (level == null || l == level)) return true;
        return false;
    }

    /// <summary>Closes the store (after the application quit) and reads it back from the file.</summary>
    public Profiles ReadStoredProfile()
    {
        Store.Dispose();
        Store = SqliteKeyValueStore.Open(StorePath);
        return StoredProfile.Get(Store);
    }

    public void Dispose()
    {
        mWatched?.RemoveListener(mOnEvent);
        LogSink.Dispose();
        Engine.Services.Dispose();
        Store.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { /* a leftover temp folder harms nothing */ }
    }
}
