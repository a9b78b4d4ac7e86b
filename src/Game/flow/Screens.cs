using System.Globalization;
using CoilArena.Host;
using Defines;

namespace CoilArena;

/// <summary>The menu view: offers the rewarded video only while one is available; its Quit button ends the game.</summary>
public sealed class Menu : Component
{
    public SceneObject? ButtonWatch;
    public Button? ButtonQuit;

    private bool mIsStarted;

    protected override void OnCreate() => ButtonQuit?.Clicked.Subscribe(() => SceneObject.Engine.RequestQuit());

    protected override void OnActivate()
    {
        if (!mIsStarted)
        {
            mIsStarted = true;
            return;
        }
        ButtonWatch?.SetActive(AdsMgr.Instance.RewardVideoAvailable);
        GameMgr.Instance.SetCameraDriven("Menu");
    }

    // A video used up on this menu is loaded again a moment later: offer it as soon as it is there.
    protected override void OnFrame()
    {
        if (!mIsStarted || ButtonWatch == null) return;
        bool available = AdsMgr.Instance.RewardVideoAvailable;
        if (ButtonWatch.ActiveSelf != available) ButtonWatch.SetActive(available);
    }
}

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

public sealed class Win : ResultScreen { }

public sealed class Lose : ResultScreen { }

/// <summary>
/// Watches the match for the result screens: the map's name, the time played, quests completed, enemies destroyed,
/// the longest the player's snake grew and how a lost match ended. It only listens.
/// </summary>
public sealed class MatchSummary : Component
{
    private string mMapName = "";
    private int mZones;
    private float mSeconds;
    private int mQuests;
    private int mEnemies;
    private int mLongest;

    public string MapName => mMapName;
    public float SecondsPlayed => mSeconds;
    public int QuestsCompleted => mQuests;
    public int Zones => mZones;
    public int EnemiesDestroyed => mEnemies;
    public int LongestSnake => mLongest;

    protected override void OnCreate()
    {
        Loading.OnLoaded.Subscribe(OnLoaded);
        QuestMgr.OnCompleted.Subscribe((_, _) => mQuests++);
        Enemy.OnDead.Subscribe((_, _) => mEnemies++);
    }

    private void OnLoaded(SceneObject map)
    {
        var m = map.GetComponent<Map>();
        mMapName = m?.DisplayName ?? "";
        mZones = m?.ZoneColliders.Count ?? 0;
        mSeconds = 0;
        mQuests = 0;
        mEnemies = 0;
        mLongest = 0;
    }

    protected override void OnFrame()
    {
        if (!GameMgr.HasInstance || !GameMgr.Instance.IsPlaying) return;
        mSeconds += Time.Delta;
        var player = GameMgr.Instance.Player;
        if (player != null && player.Bodies.Count > mLongest) mLongest = player.Bodies.Count;
    }

    /// <summary>The summary as lines: the map and the time played, the figures, and how a lost match ended.</summary>
    public string[] Describe()
    {
        int total = (int)mSeconds;
        var c = CultureInfo.InvariantCulture;
        var reason = GameMgr.HasInstance ? GameMgr.Instance.LastLossReason : LossReason.None;
        return new[]
        {
            string.Create(c, $"{mMapName}  -  {total / 60}:{total % 60:00} played"),
            string.Create(c, $"Quests {mQuests} of {mZones}     Enemies destroyed {mEnemies}     Longest snake {mLongest} {(mLongest == 1 ? "segment" : "segments")}"),
            reason switch
            {
                LossReason.SnakeLost => "Your snake lost its head and no revive was left",
                LossReason.GaveUp => "You gave up",
                _ => "",
            },
        };
    }
}

/// <summary>
/// On the in-game view: the first match of a new profile explains the controls in <see cref="Panel"/> until the
/// player's snake first moves.
/// </summary>
public sealed class ControlsHint : Component
{
    public const string TEXT = "Drag the stick, or use WASD / the arrow keys / a gamepad's stick to steer.   Escape pauses.";

    public SceneObject? Panel;

    private bool mDone;
    private bool mWanted;

    protected override void OnFirstFrame()
    {
        mWanted = ProfileMgr.Instance.IsNew;
        Panel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Panel == null || !mWanted || mDone || !GameMgr.HasInstance) return;
        var game = GameMgr.Instance;
        if (game.IsPlaying && game.Player != null && game.Player.State == Player.STATE.MOVE) mDone = true;
        bool shown = game.IsPlaying && !mDone;
        if (Panel.ActiveSelf != shown) Panel.SetActive(shown);
    }
}

/// <summary>
/// A short line at the top of the screen after a reward: "New head: gun". It can land in the middle of a frame of
/// play (a revive), so showing it allocates nothing: the texts are made once, and the line is shown and hidden by
/// its text and its backdrop's colour rather than by switching objects.
/// </summary>
public sealed class Toast : Component
{
    public Image? Backdrop;
    public Label? Text;
    public float Seconds = 2.5f;

    private static readonly string[] sHeadTexts = MakeHeadTexts();
    private Color4 mBackdropColor;
    private float mLeft;

    protected override void OnCreate()
    {
        if (Backdrop != null)
        {
            mBackdropColor = Backdrop.Color;
            Backdrop.Color = new Color4(0, 0, 0, 0);
        }
        if (Text != null) Text.Text = "";
        GameMgr.OnHeadRewarded.Subscribe(style => Show(sHeadTexts[(int)style]));
    }

    public static string HeadName(HeadStyle style) => style switch
    {
        HeadStyle.GUN => "gun",
        HeadStyle.CLAW01 => "claw",
        HeadStyle.CLAW02 => "claw 2",
        HeadStyle.CLAW03 => "claw 3",
        HeadStyle.CLAW04 => "claw 4",
        _ => style.ToString().ToLowerInvariant(),
    };

    private static string[] MakeHeadTexts()
    {
        var styles = Enum.GetValues<HeadStyle>();
        var texts = new string[styles.Length];
        foreach (var s in styles) texts[(int)s] = "New head: " + HeadName(s);
        return texts;
    }

    public bool IsShown => mLeft > 0;

    public void Show(string text)
    {
        if (Text != null) Text.Text = text;
        if (Backdrop != null) Backdrop.Color = mBackdropColor;
        mLeft = Seconds;
    }

    // Unscaled: the reward lands while a popup or a video may still hold the game.
    protected override void OnFrame()
    {
        if (mLeft <= 0) return;
        mLeft -= SceneObject.Engine.Clock.UnscaledDelta;
        if (mLeft > 0) return;
        if (Text != null) Text.Text = "";
        if (Backdrop != null) Backdrop.Color = new Color4(0, 0, 0, 0);
    }
}

/// <summary>The in-game view: the food counter, the quest and its progress.</summary>
public sealed class Ingame : Component
{
    public Label TextFood = null!;
    public Label TextQuestDescription = null!;
    public Label TextQuestCount = null!;

    private bool mIsStarted;

    protected override void OnCreate()
    {
        Player.OnFoodCollected.Subscribe(OnFoodCollected);
        QuestMgr.OnStart.Subscribe(OnQuestStart);
        QuestMgr.OnCheck.Subscribe(OnQuestCheck);
        QuestMgr.OnCompleted.Subscribe(OnQuestCompleted);
    }

    protected override void OnActivate()
    {
        if (!mIsStarted)
        {
            mIsStarted = true;
            return;
        }
        GameMgr.Instance.SetCameraDriven("Ingame");
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The counters show the same few fractions over and over: each text is made once, not at every pickup or kill.
    private readonly Dictionary<long, string> mFractions = new();

    private string Fraction(int current, int total)
    {
        long key = ((long)current << 32) | (uint)total;
        if (!mFractions.TryGetValue(key, out var text)) mFractions[key] = text = N(current) + "/" + N(total);
        return text;
    }

    private static void Punch(Label label)
    {
        Tweens.Kill(label.Transform, complete: true);
        Tweens.PunchScale(label.Transform, new System.Numerics.Vector3(0.5f), 0.3f, 10, 0f).SetEase(Ease.SineOut);
    }

    public void OnFoodCollected(int current, int total)
    {
        TextFood.Text = Fraction(current, total);
        Punch(TextFood);
    }

    public void OnQuestStart(QuestInfo quest, int zone)
    {
        TextQuestDescription.Text = quest.Description.Replace("%d", N(quest.Count), StringComparison.Ordinal);
        TextQuestCount.Text = Fraction(0, quest.Count);
        var popup = SceneObject.Engine.Ui.Flow?.FindPopup("Quest");
        if (popup == null) return;
        popup.SetLabels("MISSION", TextQuestDescription.Text);
        popup.Show(animated: true);
    }

    public void OnQuestCheck(QuestInfo quest, int count)
    {
        TextQuestCount.Text = Fraction(count, quest.Count);
        Punch(TextQuestCount);
    }

    public void OnQuestCompleted(QuestInfo quest, int zone)
    {
        TextQuestDescription.Text = "Mission Completed";
        Tweens.Kill(TextQuestDescription.Transform, complete: true);
        Tweens.ShakeRotation(TextQuestDescription.Transform, 1f, 90f, 10, 90f, true);
    }
}
