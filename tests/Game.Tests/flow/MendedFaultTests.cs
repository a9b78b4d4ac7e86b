/*
 * Covers paths that depend on a late, missing or badly timed answer: new advertisement pacing, a
 * revive without a video, hurts after giving up, and a boot whose services do not report ready.
 * The boot tests pass a ScriptedReadiness to BootHarness and set Init.ReadinessTimeout in
 * onMainBuilt, before Init has its first frame. The captured log then tells whether the boot went
 * on by an answer or by the timeout. The pacing test needs no boot and runs on MatchHarness.
 */
namespace CoilArena.Tests.Flow;

/// <summary>Remote configuration whose readiness check is scripted; everything else is the offline service.</summary>
internal sealed class ScriptedReadiness(Task<DependencyStatus> check) : IRemoteConfigService
{
    private readonly RemoteConfigService mOffline = new(null);

    /// <summary>
    /// Nothing completes this source, so its task stays pending for good and only a timeout or a
    /// raised event can end the wait.
    /// </summary>
    public static ScriptedReadiness Never() => new(new TaskCompletionSource<DependencyStatus>().Task);
    /// <summary>
    /// The status comes from a pool thread, so a test has to step until its effect shows rather
    /// than expect it in the first frame.
    /// </summary>
    public static ScriptedReadiness Reports(DependencyStatus status) => new(Task.Run(() => status));

    public Task<DependencyStatus> CheckDependenciesAsync() => check;
    public Task SetDefaultsAsync(IDictionary<string, object> defaults) => mOffline.SetDefaultsAsync(defaults);
    public Task FetchAsync(TimeSpan cacheExpiration) => mOffline.FetchAsync(cacheExpiration);
    public Task<bool> ActivateAsync() => mOffline.ActivateAsync();
    public string GetString(string key) => mOffline.GetString(key);
    public FetchInfo Info => mOffline.Info;
}

public sealed class MendedFaultTests
{
    /// <summary>
    /// Only a part of the message, which is enough because Logged searches with Contains.
    /// </summary>
    private const string TIMEOUT_WARNING = "did not report readiness";

    [Fact]
    public void Pacing_timer_restarts_with_the_delay_the_boot_applies()
    {
        var h = new MatchHarness();
        var timer = h.Game.FullscreenAdTimer;
        // Two seconds bring the countdown from 30 to about 28, so a full 12.5 further down can
        // only come from a restart.
        h.Run(2f);
        Assert.Equal(30f, timer.GetDuration());
        Assert.True(timer.GetTime() < 29f);

        // The event carries no argument, so the new configuration must be in place before it is
        // raised.
        Config.Remote = Init.ReadConfig("{\"Ads\":{\"DelayBetweenFS\":12.5}}");
        Init.OnRemoteConfigApplied.Raise();

        Assert.Equal(12.5f, timer.GetDuration());
        Assert.Equal(12.5f, timer.GetTime());   // a new countdown of that length
        Assert.False(timer.JustFinished());
    }

    [Fact]
    public void Watch_for_revive_without_a_video_shows_no_reward_and_leaves_the_game_running()
    {
        using var h = new BootHarness();
        h.PlayToMatch();
        h.Flow.ShowPopup("Revive");
        h.SettlePopups();
        h.Ads.Mode = AdsMode.None;   // the last video went away while the popup was up

        h.Tap("ButtonReviveWatch");
        Assert.False(h.Popup("Revive").IsShown);
        Assert.True(h.Popup("NoReward").IsShown);
        // The click is reported as a click with a video would be: the show asked for, none ready, the revive click.
        var names = h.AnalyticsNames();
        // The last show is the one this tap asked for; the three names are compared from there on.
        // LastIndexOf gives -1 when there is none, and the assertion then prints the whole list.
        int show = names.LastIndexOf("Rewarded_vid_Show");
        Assert.True(show >= 0, string.Join(",", names));
        Assert.Equal(new[] { "Rewarded_vid_Show", "Rewarded_vid_Show_NotReady", "revive_clicked" }, names.Skip(show).Take(3));
        Assert.DoesNotContain("Rewarded_vid_Show_Ready", names);

        h.SettlePopups();
        h.Tap("ButtonNoRewardOk");
        Assert.Equal(1f, Time.Scale);
        double before = h.Engine.Clock.SimSeconds;
        h.Step(30);
        // Thirty frames are 0.5 s of game time; 0.4 leaves room for rounding, yet fails if the
        // clock is still paused.
        Assert.True(h.Engine.Clock.SimSeconds > before + 0.4, "game time goes on");
    }

    [Theory]
    [InlineData(AdsMode.Ready)]
    [InlineData(AdsMode.None)]
    public void Hurts_after_giving_up_neither_offer_a_revive_nor_lose_again(AdsMode ads)
    {
        using var h = new BootHarness(ads: ads);
        h.BootToMenu();
        h.Game.Play();
        h.Flow.HidePopup("Quest");
        h.Game.PlayerHurtTimer.SetTimerDone();   // a revive could be offered now
        h.Game.GiveUp();
        // Read after GiveUp, which moves the stage itself, so the later comparison catches only a
        // second loss.
        int stage = ProfileMgr.Instance.Stage;

        Player.OnHurt.Raise();   // an enemy bites a segment the given-up snake still has
        h.Step();

        Assert.False(h.Popup("Revive").IsShown);
        Assert.Equal(stage, ProfileMgr.Instance.Stage);
        Assert.Single(h.Events, e => e == "lose");
        // A scale of 1 also rules out a popup that paused the game.
        Assert.Equal(1f, Time.Scale);
    }

    /// <summary>
    /// A timeout of 0.05 s is three frames, while 3600 s far outlasts the ten seconds the last case
    /// runs. The last value says whether the boot is expected to go on.
    /// </summary>
    public static TheoryData<string, float, bool> Readiness => new()
    {
        { "never", 0.05f, true },
        { "missing", 0.05f, true },
        { "never", 3600f, false },
    };

    [Theory]
    [MemberData(nameof(Readiness))]
    public void Boot_goes_on_without_readiness_after_the_timeout(string readiness, float timeout, bool boots)
    {
        var remote = readiness == "never" ? ScriptedReadiness.Never() : ScriptedReadiness.Reports(DependencyStatus.Missing);
        using var h = new BootHarness(remote: remote, onMainBuilt: m => m.Init.ReadinessTimeout = timeout);
        // The answer arrives from another thread, so its error line is awaited first. A report of
        // Missing does not end the wait: the timeout warning is still expected below.
        if (readiness == "missing")
            h.StepUntil(() => h.Logged("Could not resolve all Marvisto dependencies: Missing", LogLevel.Error), "the error line");

        if (!boots)
        {
            h.Run(10f);
            Assert.Equal(Init.STATE.NONE, h.Init.State);
            Assert.DoesNotContain("init_completed", h.Events);
            Assert.False(h.Logged(TIMEOUT_WARNING));
            return;
        }
        h.BootToMenu();
        Assert.True(h.Logged(TIMEOUT_WARNING, LogLevel.Warning));
        Assert.False(h.Logged("cannot be read"), "no remote value was ever registered, so none is misread");
        Assert.Equal(30f, Config.Remote.Ads.DelayBetweenFS);
        Assert.Equal("Map001", h.Game.CurrentMap!.SceneObject.Scene.Name);
    }

    [Fact]
    public void The_readiness_wait_is_measured_on_the_wall_clock()
    {
        using var h = new BootHarness(remote: ScriptedReadiness.Never(), onMainBuilt: m => m.Init.ReadinessTimeout = 1f);
        // HasMain must come first, because h.Init throws as long as "Main" is not loaded.
        h.StepUntil(() => h.HasMain && h.Init.IsWaitingForServices, "the boot's wait");
        h.Run(0.5f);
        Assert.Equal(Init.STATE.NONE, h.Init.State);
        // The frames stand still for a moment (a stall, a debugger): the wall clock goes on, and so does the boot.
        h.WallClock.Advance(TimeSpan.FromSeconds(0.6));
        // The wall clock has now gone 0.5 + 0.6 = 1.1 s, past the limit of 1 s, though the frames
        // stepped make up only about half a second. A wait that counted frames would still be
        // going on.
        h.Step(2);
        Assert.True(h.Logged(TIMEOUT_WARNING, LogLevel.Warning));
        Assert.NotEqual(Init.STATE.NONE, h.Init.State);
    }

    [Fact]
    public void Readiness_raised_before_the_boot_first_frame_is_kept()
    {
        using var h = new BootHarness(remote: ScriptedReadiness.Never(), onMainBuilt: m =>
        {
            // An hour rules the timeout out, so only the event raised next can let the boot go on.
            m.Init.ReadinessTimeout = 3600f;
            ServicesMgr.OnInited.Raise();   // as a service answering before the boot's first frame would
        });
        h.BootToMenu();
        Assert.False(h.Logged(TIMEOUT_WARNING));
        // The fetch comes after the wait, and the offline service has no source to fetch from, so
        // this line shows that the boot took the path of a ready service.
        Assert.True(h.Logged("Fetch failed for unknown reason"));
    }
}
