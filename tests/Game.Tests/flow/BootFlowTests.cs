/*
 * Boots the whole game and checks the way to the menu: stage and map choice, remote configuration,
 * saving, pacing of interstitials and the splash. A test creates a BootHarness, optionally with a
 * stored stage, a server address or a covering splash, and steps frames until the state it needs
 * is reached. Results are read from flow events, the log, the stored profile and the analytics
 * names. Times are measured on the engine's simulated clock or in frames.
 */
namespace CoilArena.Tests.Flow;

public sealed class BootFlowTests
{
    [Theory]
    [InlineData(null, "Map001")]
    [InlineData(2, "Map003")]
    public void Offline_boot_reaches_the_menu_of_the_stage_map(int? stage, string map)
    {
        using var h = new BootHarness(stage: stage);
        h.BootToMenu();

        // IndexOf gives -1 for a missing event, so the check below covers both presence and order.
        int init = h.Events.IndexOf("init_completed"), loaded = h.Events.IndexOf("loading_completed");
        Assert.True(init >= 0 && loaded > init, string.Join(", ", h.Events));
        Assert.Equal(map, h.Game.CurrentMap!.SceneObject.Scene.Name);
        Assert.True(h.Logged("Received the 'loading_completed' game event."));
        Assert.True(h.Logged("Fetch encountered an error."));
        Assert.True(h.Logged("Fetch failed for unknown reason"));
        // No server is given, so the fetch fails and the built-in delay of 30 has to remain.
        Assert.Equal(30f, Config.Remote.Ads.DelayBetweenFS);
    }

    /// <summary>A stored stage that names no map boots to the menu of the wrapped stage, and the quit stores that.</summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(4, 0)]
    [InlineData(1_000_000, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, 3)]
    public void A_stored_stage_outside_the_maps_is_wrapped_into_range(int stored, int played)
    {
        using var h = new BootHarness(stage: stored);
        h.BootToMenu();

        // Four maps make the range 0 to 3. A plain C# remainder would not do for negatives: -1 % 4
        // is -1, while stage 3 is expected.
        Assert.Equal(Loading.MapSceneName(played), h.Game.CurrentMap!.SceneObject.Scene.Name);
        Assert.True(h.Logged($"The stored stage {stored} names no map", LogLevel.Warning));
        // Quitting writes the profile, so the file is read only afterwards.
        h.Engine.Quit();
        Assert.Equal(played, h.ReadStoredProfile().Stage);
    }

    [Fact]
    public void A_lost_match_writes_the_advanced_stage_without_waiting_for_a_pause_or_quit()
    {
        using var h = new BootHarness(stage: 1);
        h.BootToMenu();
        h.Game.Play();
        h.Flow.HidePopup("Quest");
        // A coin value changed in memory shows that the write carries the rest of the profile
        // along with the stage.
        ProfileMgr.Instance.Coin = 5;
        h.Game.GiveUp();

        var stored = StoredProfile.Get(h.Store);
        Assert.Equal((2, 5, 0), (stored.Stage, stored.Coin, stored.LastLogin));   // no pause or quit stamped it
    }

    [Fact]
    public void A_stage_without_a_map_scene_loads_the_first_map_instead_of_hanging()
    {
        using var h = new BootHarness(stage: 2);
        h.BootToMenu();
        ProfileMgr.Instance.Stage = 7;   // set in memory behind the load's check

        h.Flow.ShowView("Loading");
        // Waits for the second occurrence, because the boot has already logged this event once.
        h.StepUntilEvent("loading_completed", 2);

        Assert.Equal("Map001", h.Game.CurrentMap!.SceneObject.Scene.Name);
        Assert.True(h.Logged("there is no map scene 'Map008'", LogLevel.Error));
    }

    [Fact]
    public void Served_delay_becomes_the_configuration_and_the_pacing_timer()
    {
        using var server = HttpTestServer.WithGameConfig("{\"Ads\":{\"DelayBetweenFS\":12.5}}");
        using var h = new BootHarness(server.Url());
        float delayAtFirstFrame = -1;
        h.StepUntil(() => h.HasMain, "\"Main\"");
        // One frame after the main scene appears, the timer exists but still has the default;
        // reading it later would miss the change from 30 to 12.5.
        h.Step();
        delayAtFirstFrame = h.Game.FullscreenAdTimer.GetDuration();
        h.BootToMenu();

        Assert.True(h.Logged("Fetch completed successfully!"));
        Assert.Equal(30f, delayAtFirstFrame);   // the match manager started before the fetch...
        Assert.Equal(12.5f, Config.Remote.Ads.DelayBetweenFS);
        Assert.Equal(12.5f, h.Game.FullscreenAdTimer.GetDuration());   // ...and still paces at the remote delay
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"Ads\":null}")]
    [InlineData("{\"Player\":null}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":\"soon\"}}")]
    [InlineData("")]
    public void Malformed_delay_keeps_the_default_with_a_warning(string gameConfig)
    {
        // The server answers properly and only the value is bad, so the fetch counts as completed
        // and the warning has to come from reading the value.
        using var server = HttpTestServer.WithGameConfig(gameConfig);
        using var h = new BootHarness(server.Url());
        h.BootToMenu();

        Assert.True(h.Logged("Fetch completed successfully!"));
        Assert.Equal(30f, Config.Remote.Ads.DelayBetweenFS);
        Assert.Equal(30f, h.Game.FullscreenAdTimer.GetDuration());
        Assert.True(h.Logged("\"GameConfig\"", LogLevel.Warning), "a warning names the remote value");
    }

    /// <summary>
    /// After a lost match the first request waits for the delay counted from the boot's configuration, and every
    /// later one for the delay counted from the close of the previous interstitial; one run-out, one request.
    /// </summary>
    [Theory]
    [InlineData(12.5f)]
    [InlineData(null)]
    public void Interstitials_after_a_loss_are_paced_by_the_configured_delay(float? served)
    {
        // Without a served value there is no server, and the expected delay falls back to the
        // default of 30.
        using var server = served is float d ? HttpTestServer.WithDelay(d) : null;
        float delay = served ?? 30f;
        using var h = new BootHarness(server?.Url());
        double configured = -1, closed = -1;
        // The listener must be in place before init_completed is sent, so the test steps only
        // until the flow exists and finishes the boot afterwards.
        h.StepUntil(() => h.Engine.Ui.Flow != null, "the flow");
        h.Flow.AddListener(m => { if (m.EventName == "init_completed") configured = h.Engine.Clock.SimSeconds; });
        AdsMgr.OnFullScreenWatched.Subscribe(() => closed = h.Engine.Clock.SimSeconds);
        h.BootToMenu();
        h.Game.Play();
        h.Flow.HidePopup("Quest");
        h.Game.GiveUp();
        Assert.Equal("Lose", h.View);

        var requests = new List<double>();
        int shows = 0;
        h.StepUntil(() =>
        {
            // Asks on every pass, as often as possible; only a rise in the count of show lines is
            // taken as a request that went through.
            h.Game.ShowInterstitial();
            int now = h.AnalyticsNames().FindAll(n => n == "FullAds_Show").Count;
            if (now > shows) requests.Add(h.Engine.Clock.SimSeconds);
            shows = now;
            // The frame limit leaves room for two delays and the ad itself: for 12.5 it is 3 *
            // 12.5 * 60 + 600 = 2850 frames.
            return requests.Count == 2;
        }, "two interstitial requests; analytics: " + string.Join(",", h.AnalyticsNames()), maxFrames: (int)(3 * delay * 60) + 600);

        // Requests can only happen on a frame, so the measured gap may miss the delay by up to one
        // and a half frames either way.
        Assert.InRange(requests[0] - configured, delay - 1.5 * BootHarness.FRAME, delay + 1.5 * BootHarness.FRAME);
        // Shows that the first ad closed after its request, which makes the close a valid start
        // for the second gap.
        Assert.True(closed > requests[0]);
        Assert.InRange(requests[1] - closed, delay - 1.5 * BootHarness.FRAME, delay + 1.5 * BootHarness.FRAME);
    }

    [Fact]
    public void Interstitial_is_never_asked_for_after_a_won_match()
    {
        using var h = new BootHarness();
        h.BootToMenu();
        h.Game.Play();
        h.Flow.HidePopup("Quest");
        Map.OnMapFinish.Raise();
        Assert.Equal("Win", h.View);
        // 1860 frames are 31 s at sixty a second, just past the default delay of 30, so an elapsed
        // timer alone must not bring up an ad.
        for (int i = 0; i < 31 * 60; i++)
        {
            h.Game.ShowInterstitial();
            h.Step();
        }
        Assert.DoesNotContain("FullAds_Show", h.AnalyticsNames());
    }
    /// <summary>
    /// Covering or not, the splash is on screen for its 2 s and the boot takes its steps in order (the loading view,
    /// the map, the menu). Covering, they all run beneath the splash, which keeps the player's taps off the menu until
    /// it goes; without, they start when it goes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_splash_stays_its_two_seconds_and_the_boot_keeps_its_order(bool cover)
    {
        using var h = new BootHarness(coverBoot: cover);
        var views = new List<string>();
        // -1 means not seen yet; the loop ends once both frames are known, or after 600 frames if
        // something hangs.
        int goneAt = -1, menuAt = -1;
        for (int frame = 1; frame <= 600 && (goneAt < 0 || menuAt < 0); frame++)
        {
            h.Step();
            if (goneAt < 0 && h.Splash.IsGone) goneAt = frame;
            if (menuAt < 0 && h.View == "Menu") menuAt = frame;
            // Records a view only when it differs from the last one, which turns the frames into a
            // sequence of changes.
            if (h.View is { } v && (views.Count == 0 || views[^1] != v)) views.Add(v);
        }

        int splashFrames = (int)MathF.Round(Tuning.Timings.SPLASH_SECONDS / BootHarness.FRAME);
        // Allows up to two frames more than the splash time, but none less.
        Assert.InRange(goneAt, splashFrames, splashFrames + 2);
        Assert.Equal(new[] { "Boot", "Loading", "Menu" }, views);
        int init = h.Events.IndexOf("init_completed"), loaded = h.Events.IndexOf("loading_completed");
        Assert.True(init >= 0 && loaded > init, string.Join(", ", h.Events));
        // Covering, the menu was up beneath the splash before it went; without, the boot only began then.
        Assert.Equal(cover, menuAt < goneAt);
        Assert.False(h.Splash.SceneObject.IsAlive || h.Splash.View!.IsAlive, "the splash left itself behind");
        // With the splash gone, the same tap that it would have blocked has to reach the button.
        h.Tap("ButtonPlay");
        Assert.Equal("Ingame", h.View);
    }

    [Fact]
    public void A_covering_splash_keeps_taps_off_the_menu_beneath_it()
    {
        using var h = new BootHarness(coverBoot: true);
        h.BootToMenu();
        // A precondition: if the splash had already gone, the blocked tap below would test
        // nothing.
        Assert.False(h.Splash.IsGone, "the boot beneath the splash takes less than its 2 s");
        h.Tap("ButtonPlay");
        Assert.Equal("Menu", h.View);
        h.StepUntil(() => h.Splash.IsGone, "the splash to go");
        // Repeating the tap successfully shows that the splash, and not the button, stopped the
        // first one.
        h.Tap("ButtonPlay");
        Assert.Equal("Ingame", h.View);
    }
}
