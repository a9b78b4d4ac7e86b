/*
 * Drives the ad simulator by hand, one frame of time per Update, and compares the callbacks it
 * raises with an expected sequence. Record subscribes before any request and turns callbacks into
 * a list of words, and Run supplies the time. The sequences are compared whole, so a missing,
 * extra or reordered callback fails. The last test goes through the engine instead, where stepping
 * the engine delivers the callbacks.
 */
namespace CoilArena.Tests.Services;

public class AdsSimulatorTests
{
    private const float FRAME = 1f / 60;

    /// <summary>
    /// The returned list is live: handlers go on adding to it after this method returns, so callers
    /// hold it and read it later. Failure details are left out of the log, while reward and click
    /// placements are kept.
    /// </summary>
    private static List<string> Record(IAdsService ads)
    {
        var log = new List<string>();
        ads.InterstitialLoadFailed += e => log.Add("load failed");
        ads.InterstitialShowFailed += e => log.Add("show failed");
        ads.InterstitialShowSucceeded += () => log.Add("show succeeded");
        ads.InterstitialClicked += () => log.Add("clicked");
        ads.InterstitialOpened += () => log.Add("opened");
        ads.InterstitialClosed += () => log.Add("closed");
        ads.RewardedVideoOpened += () => log.Add("rv opened");
        ads.RewardedVideoClicked += p => log.Add($"rv clicked {p}");
        ads.RewardedVideoClosed += () => log.Add("rv closed");
        ads.RewardedVideoRewarded += p => log.Add($"rv rewarded {p}");
        ads.RewardedVideoShowFailed += e => log.Add($"rv show failed");
        return log;
    }

    private static void Run(IAdsService ads, float seconds)
    {
        // Adds up whole frames, so the time given is the request rounded up to about one frame.
        // The 3.2 seconds used below outlast the three-second countdown.
        for (float t = 0; t < seconds; t += FRAME) ads.Update(FRAME);
    }

    /// <summary>
    /// The last column tells the outcomes apart: a shown ad must be loaded again, while a failed
    /// show leaves the loaded one ready. With None nothing was loaded, so the show fails as well.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Ready, true, "opened,show succeeded,closed", false)]
    [InlineData(AdsMode.Close, true, "opened,show succeeded,closed", false)]
    [InlineData(AdsMode.Fail, true, "show failed", true)]              // loaded, but the show fails (and keeps the load)
    [InlineData(AdsMode.None, false, "load failed,show failed", false)]
    public void Interstitial_runs_by_mode(AdsMode mode, bool readyAfterLoad, string sequence, bool readyAfterShow)
    {
        var ads = new AdsSimulator(mode);
        var log = Record(ads);
        Assert.False(ads.IsInterstitialReady);   // nothing until a load
        ads.LoadInterstitial();
        ads.Update(FRAME);
        Assert.Equal(readyAfterLoad, ads.IsInterstitialReady);

        ads.ShowInterstitial();
        Run(ads, 3.2f);
        Assert.Equal(sequence, string.Join(",", log));
        Assert.Null(ads.Current);
        Assert.Equal(readyAfterShow, ads.IsInterstitialReady);   // a shown ad is used up
    }

    /// <summary>
    /// Ready and Close both open and close the video, and only the reward separates them. No load
    /// call comes first, since availability here follows from the mode alone.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Ready, true, "rv opened,rv rewarded DefaultRewardedVideo,rv closed")]
    [InlineData(AdsMode.Close, true, "rv opened,rv closed")]
    [InlineData(AdsMode.Fail, true, "rv show failed")]
    [InlineData(AdsMode.None, false, "rv show failed")]
    public void Rewarded_video_runs_by_mode(AdsMode mode, bool available, string sequence)
    {
        var ads = new AdsSimulator(mode);
        var log = Record(ads);
        Assert.Equal(available, ads.IsRewardedVideoAvailable);
        ads.ShowRewardedVideo();
        Run(ads, 3.2f);
        Assert.Equal(sequence, string.Join(",", log));
        Assert.Null(ads.Current);
    }

    [Fact]
    public void A_windowed_ad_counts_down_then_waits_for_the_close_button()
    {
        var ads = new AdsSimulator { AutoClose = false };
        var log = Record(ads);
        ads.ShowRewardedVideo();
        Assert.False(ads.IsRewardedVideoAvailable);   // one at a time
        // The second request is refused without disturbing the first, which is why "rv show
        // failed" stands after "rv opened" in the final log.
        ads.ShowRewardedVideo();
        Run(ads, 1f);
        var overlay = ads.Current!;
        Assert.Equal(AdKind.RewardedVideo, overlay.Kind);
        // About 2 of the 3 seconds remain after one second. The range absorbs the error of adding
        // up 1/60 steps.
        Assert.InRange(overlay.SecondsLeft, 1.9f, 2.1f);
        overlay.Close();                               // too early: ignored
        overlay.Click();
        ads.OnApplicationPause(true);
        Run(ads, 5f);                                  // paused: the countdown stands still
        Assert.InRange(overlay.SecondsLeft, 1.9f, 2.1f);
        ads.OnApplicationPause(false);
        // With the paused 5 seconds not counted, 1 + 2.2 = 3.2 seconds have run, just past the
        // countdown. The overlay is still the current one because AutoClose is off.
        Run(ads, 2.2f);
        Assert.True(overlay.CanClose);
        Assert.Same(overlay, ads.Current);
        overlay.Close();
        // One more update runs before the log is read, so that a close delivered on the next
        // update is included.
        ads.Update(FRAME);
        Assert.Equal("rv opened,rv show failed,rv clicked DefaultRewardedVideo,rv rewarded DefaultRewardedVideo,rv closed",
            string.Join(",", log));
        Assert.True(ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void The_engine_delivers_ad_callbacks_on_real_time_while_the_game_is_paused()
    {
        var e = new Engine();
        var log = Record(e.Services.Ads);
        // A scale of zero stops game time, so callbacks that arrive from here on must be driven by
        // unscaled time.
        e.Clock.Scale = 0f;
        e.Services.Ads.ShowRewardedVideo();
        Assert.Empty(log);                             // never inside the request
        e.Step(FRAME);
        Assert.Equal(new[] { "rv opened" }, log);
        e.RunFor(3.1f);
        Assert.Equal(new[] { "rv opened", "rv rewarded DefaultRewardedVideo", "rv closed" }, log);
    }
}
