using System.Globalization;

namespace CoilArena.Game.Flow;

/// <summary>
/// The win and lose views: the claim button shows up 3 s after the view, with a countdown until then, and a summary
/// of the match under the title. The coin row and its "Watch x2" show only for an amount above 0; the video doubles
/// what Claim adds to the profile's coins.
/// </summary>
public abstract class ResultScreen : Component
{
    public Label? Coin;
    public Label? CoinWatch;
    public Button? ButtonWatch;
    public Button? ButtonReplay;
    public Button? ButtonClaim;
    public SceneObject? CoinRow;
    /// <summary>The summary's lines under the title: the map and time, the figures, how a loss ended.</summary>
    public List<Label> SummaryLines = new();
    public MatchSummary? Summary;
    public Label? Countdown;

    private readonly Timer mTimerDelay = new();
    private bool mIsStarted;
    private bool mIsDoubled;
    private int mShownSeconds = -1;

    /// <summary>The coins this result gives; a match gives none.</summary>
    public int Amount { get; set; }

    public bool IsDoubled => mIsDoubled;

    protected override void OnCreate()
    {
        ButtonWatch?.Clicked.Subscribe(OnWatch);
        ButtonClaim?.Clicked.Subscribe(OnClaim);
        AdsMgr.OnRewardVideoWatched.Subscribe(OnVideoWatched);
    }

    protected override void OnFirstFrame() => mTimerDelay.SetDuration(Tuning.Timings.RESULT_DELAY);

    protected override void OnActivate()
    {
        if (!mIsStarted)
        {
            mIsStarted = true;
            return;
        }
        mIsDoubled = false;
        ShowAmounts();
        var lines = Summary?.Describe() ?? Array.Empty<string>();
        for (int i = 0; i < SummaryLines.Count; i++) SummaryLines[i].Text = i < lines.Length ? lines[i] : "";
        mTimerDelay.Reset();
        ButtonClaim?.SceneObject.SetActive(false);
        mShownSeconds = -1;
        UpdateCountdown();
    }

    protected override void OnFrame()
    {
        mTimerDelay.Update(Time.Delta);
        if (mTimerDelay.JustFinished()) ButtonClaim?.SceneObject.SetActive(true);
        UpdateCountdown();
    }

    private void ShowAmounts()
    {
        if (Coin != null) Coin.Text = "+" + N(mIsDoubled ? Amount * 2 : Amount);
        if (CoinWatch != null) CoinWatch.Text = "+" + N(Amount * 2);
        CoinRow?.SetActive(Amount > 0);
        bool watch = Amount > 0 && !mIsDoubled;
        ButtonWatch?.SceneObject.SetActive(watch);
        // Alone on its row, the replay button sits in the middle, over Claim.
        if (ButtonReplay?.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = rect.AnchoredPosition with { X = watch ? -140 : 0 };
    }

    private void UpdateCountdown()
    {
        if (Countdown == null) return;
        bool waiting = ButtonClaim != null && !ButtonClaim.SceneObject.ActiveSelf;
        int seconds = waiting ? (int)MathF.Ceiling(mTimerDelay.GetTime()) : 0;
        if (seconds == mShownSeconds) return;
        mShownSeconds = seconds;
        Countdown.Text = seconds > 0 ? "Claim in " + N(seconds) : "";
    }

    private void OnWatch()
    {
        if (Amount <= 0 || mIsDoubled) return;
        AdsMgr.Instance.ShowRewardVideo(AdsRewardType.DoubleCoins);
    }

    private void OnVideoWatched(AdsRewardType type)
    {
        if (type != AdsRewardType.DoubleCoins || !SceneObject.ActiveInHierarchy) return;
        mIsDoubled = true;
        ShowAmounts();
    }

    private void OnClaim()
    {
        int claimed = mIsDoubled ? Amount * 2 : Amount;
        if (claimed > 0) ProfileMgr.Instance.Coin += claimed;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
