namespace CoilArena.Game.Flow;

/// <summary>
/// The match manager: prepares, starts and ends matches, drops pickups, fires bullets, offers hints and
/// revives, paces interstitials and applies rewards. Its model pools live in GameMgr.Pools.cs.
/// </summary>
public sealed partial class GameMgr : Singleton<GameMgr>
{
    public Animator? CameraDriven;
    public Player Player = null!;
    public CollectibleMgr CollectibleMgr = null!;
    public BulletMgr BulletMgr = null!;

    private Map? mMap;
    private readonly Timer mTimerPlayerHurt = new();
    private readonly Timer mTimerFullscreenAd = new();
    private int mQuestIndex;
    private bool mIsGiveUp;
    private bool mIsPlaying;
    private LossReason mLossReason;
    private long mEndedFrame = -1;

    /// <summary>Raised with the head a rewarded video gave the player.</summary>
    public static readonly Channel<HeadStyle> OnHeadRewarded = new("GameMgr.OnHeadRewarded");

    public Map? CurrentMap => mMap;
    public bool IsGiveUp => mIsGiveUp;
    public bool IsPlaying => mIsPlaying;
    public LossReason LastLossReason => mLossReason;
    public int QuestIndex => mQuestIndex;
    public Timer FullscreenAdTimer => mTimerFullscreenAd;
    public Timer PlayerHurtTimer => mTimerPlayerHurt;

    protected override void OnFirstFrame()
    {
        Time.TargetFrameRate = 60;
        Time.VSync = false;
        ResolveReferences();

        Head.OnShoot.Subscribe(OnHeadShot);
        Body.OnShoot.Subscribe(OnBodyShot);
        Chocolate.OnCollect.Subscribe(OnChocolateCollect);
        Enemy.OnDead.Subscribe(OnEnemyDead);
        Loading.OnLoaded.Subscribe(OnGameLoaded);
        Map.OnMapFinish.Subscribe(OnGameWin);
        CoilArena.Game.Snakes.Player.OnHurt.Subscribe(OnPlayerHurt);
        QuestMgr.OnStart.Subscribe(OnQuestStart);
        QuestMgr.OnCompleted.Subscribe(OnQuestCompleted);
        QuestMgr.OnFailed.Subscribe(OnQuestFailed);
        AdsMgr.OnFullScreenWatched.Subscribe(OnFullScreenWatched);
        AdsMgr.OnFullScreenFailed.Subscribe(OnFullScreenFailed);
        AdsMgr.OnRewardVideoWatched.Subscribe(OnRewardVideoWatched);
        AdsMgr.OnRewardVideoFailed.Subscribe(OnRewardVideoFailed);
        AdsMgr.OnRewardVideoClosed.Subscribe(OnRewardVideoClosed);
        SceneObject.Engine.Ui.Flow?.PopupNotifications.Subscribe(OnPopupAction);
        // The remote delay arrives after this first frame: restart the countdown with it (OnRemoteConfigApplied).
        Init.OnRemoteConfigApplied.Subscribe(OnRemoteConfigApplied);

        mTimerPlayerHurt.SetDuration(Tuning.Timings.REVIVE_OFFER_INTERVAL);
        mTimerFullscreenAd.SetDuration(Config.Remote.Ads.DelayBetweenFS);
    }

    /// <summary>A manager made on demand has nothing wired in: find what the scene holds.</summary>
    private void ResolveReferences()
    {
        var e = SceneObject.Engine;
        Player ??= e.FindFirstComponent<Player>()!;
        CollectibleMgr ??= e.FindFirstComponent<CollectibleMgr>()!;
        BulletMgr ??= e.FindFirstComponent<BulletMgr>()!;
        CameraDriven ??= e.FindFirstComponent<CameraRig>()?.SceneObject.GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        mTimerPlayerHurt.Update(dt);
        mTimerFullscreenAd.Update(dt);
        // Between matches (menu, loading, results) the pools are refilled a little at a time, from the frame after
        // the one that ended the match (that one still belongs to it).
        if (!mIsPlaying && Time.FrameCount != mEndedFrame)
        {
            int left = PreparePools(Tuning.Pools.PER_FRAME);
            // Everything a share builds lives on, and the collector copies what lives out of its young generations:
            // met in the middle of a refill it copied megabytes of new copies in one frame (about 20 ms). Collecting
            // them after each share copies one share at a time (about 1 ms a frame).
            if (left == 0) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            // The stock just came full: collect now, in a frame with little else to do, rather than let the
            // collector meet the megabytes just built in the frame that loads a map. In the background: a blocking
            // collection of the whole heap after a match stopped this frame for 20 ms and more.
            else if (left < Tuning.Pools.PER_FRAME) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
    }

    // ---- the road of one match ----

    private void OnGameLoaded(SceneObject map)
    {
        mQuestIndex = 0;
        mIsPlaying = false;
        mMap = map.GetComponent<Map>();
        mPlayedMap = ProfileMgr.Instance.Stage;
        // Whatever the frames before did not build yet is built now, before the match takes anything.
        PreparePools(int.MaxValue);
        ReservePools();
        DestroyArray(mHeads);
        DestroyArray(mBodies);
        CollectibleMgr.ClearAll();
        Player.Init();
        mMap?.Init();
        ShowQuestHint(false);
        GameEventMgr.SendEvent("loading_completed");
    }

    public void Play()
    {
        mIsGiveUp = false;
        mIsPlaying = true;
        mLossReason = LossReason.None;
        ShowQuestHint(true);
        mMap?.Play();
        Player.Play();
    }

    public void GiveUp() => Lose(LossReason.GaveUp);

    private void Lose(LossReason reason)
    {
        mLossReason = reason;
        mIsPlaying = false;
        mEndedFrame = Time.FrameCount;
        ShowQuestHint(false);
        var profile = ProfileMgr.Instance;
        int stage = profile.Stage + 1;
        if (stage == Loading.MapCount) stage = 0;
        profile.Stage = stage;
        // A loss moves the stage on: written now, not only at the next pause or quit, which may never come.
        profile.Save();
        Player.Dead();
        mIsGiveUp = true;
        GameEventMgr.SendEvent("lose");
    }

    private void OnGameWin()
    {
        mIsPlaying = false;
        mEndedFrame = Time.FrameCount;
        ShowQuestHint(false);
        ProfileMgr.Instance.Save();
        Player.Win();
        GameEventMgr.SendEvent("win");
    }

    public void ShowInterstitial()
    {
        if (mIsGiveUp && mTimerFullscreenAd.JustFinished()) AdsMgr.Instance.ShowInterstitial();
    }

    public void WatchForHead() => AdsMgr.Instance.ShowRewardVideo(AdsRewardType.Head);

    public void WatchForRevive()
    {
        var ads = AdsMgr.Instance;
        // Availability can change between the popup and the click: without a video no outcome would ever
        // unfreeze the game, so say so instead of pausing.
        if (!ads.RewardVideoAvailable)
        {
            ads.ShowRewardVideo(AdsRewardType.Revive);   // reports the click and that no video was ready
            ServicesMgr.Instance.TrackingReviveClicked("head");
            GameEventMgr.ShowPopup("NoReward");
            return;
        }
        Time.Scale = 0f;
        ads.ShowRewardVideo(AdsRewardType.Revive);
        ServicesMgr.Instance.TrackingReviveClicked("head");
    }

    public void SetCameraDriven(string state) => CameraDriven?.SetTrigger(state);

    // The quest's marker over the player means something only while a match is played.
    private static void ShowQuestHint(bool shown)
    {
        if (QuestMgr.HasInstance) QuestMgr.Instance.ObjectHint?.SetActive(shown);
    }

    private void OnPlayerHurt()
    {
        // A given-up snake keeps its living segments, and enemies go on biting them behind the result view:
        // those hurts must not offer a revive or give the match up a second time.
        if (!mIsPlaying) return;
        if (Player.IsDead())
        {
            Lose(LossReason.SnakeLost);
            return;
        }
        if (Player.CanAttack()) return;
        var item = CollectibleMgr.FindAttackItem();
        if (item != null)
        {
            Player.SetHintTarget(item.Transform);
            return;
        }
        if (AdsMgr.Instance.RewardVideoAvailable)
        {
            if (!mTimerPlayerHurt.IsDone()) return;
            GameEventMgr.ShowPopup("Revive");
            mTimerPlayerHurt.Reset();
            return;
        }
        Lose(LossReason.SnakeLost);
    }

    // ---- drops ----

    private void OnEnemyDead(List<int> headStyles, List<int> bodyStyles)
    {
        int d = 0;
        if (Rng.Range(0, 100) <= Tuning.Drops.HEAD_CHANCE && headStyles.Count > 0)
        {
            CollectibleMgr.Add(CollectibleType.HEAD, headStyles[Rng.Range(0, headStyles.Count)], Player, 0);
            d = 1;
        }
        for (int n = 0; n < bodyStyles.Count; n++)
        {
            if (Rng.Range(0, 100) <= Tuning.Drops.STYLED_BODY_CHANCE)
            {
                CollectibleMgr.Add(CollectibleType.BODY, bodyStyles[Rng.Range(0, bodyStyles.Count)], Player, d);
                d++;
            }
        }
        if (Rng.Range(0, 100) <= Tuning.Drops.NORMAL_BODY_CHANCE)
        {
            CollectibleMgr.Add(CollectibleType.BODY, (int)BodyStyle.NORMAL, Player, d);
            d++;
        }
        int k = Rng.Range(Tuning.Drops.FOOD_MIN, Tuning.Drops.FOOD_MAX);
        for (int j = 0; j <= k; j++)
            CollectibleMgr.Add(CollectibleType.BODY, (int)BodyStyle.FOOD, Player, d + j);
        mMap?.Spawn();
    }

    private void OnChocolateCollect(int zone)
    {
        var drops = Tuning.Drops.ChocolateHeads;
        if (zone < 0 || zone >= drops.Length) return;
        OnEnemyDead(drops[zone], Tuning.Drops.ChocolateBodies[zone]);
    }

    private void OnHeadShot(Transform owner, string tag)
    {
        owner.Tag = tag;
        BulletMgr.StraightShot(owner, Tuning.Bullets.SPEED);
    }

    private void OnBodyShot(Transform owner, string tag)
    {
        owner.Tag = tag;
        BulletMgr.HorizontalShot(owner, Tuning.Bullets.SPEED);
    }

    // ---- quests ----

    private int Score => Player.GetFood();
    // The map of this match: a give-up advances the stored stage before the failure is reported.
    private int mPlayedMap;
    private int MapId => mPlayedMap;
    private static string QuestTypeName(QuestInfo q) => q.Kind.AnalyticsName;

    // The zone id reported is the zone of the quest: the quest counter the event carries.
    private void OnQuestStart(QuestInfo quest, int zone)
    {
        mQuestIndex++;
        ServicesMgr.Instance.TrackingLevelStarted(mQuestIndex, Score, MapId, zone, QuestTypeName(quest));
    }

    private void OnQuestCompleted(QuestInfo quest, int zone)
    {
        var s = ServicesMgr.Instance;
        s.TrackingLevelWin(mQuestIndex, Score, MapId, zone, QuestTypeName(quest));
        if (mQuestIndex == 10) s.TrackingLevel10Win();
        else if (mQuestIndex == 3) s.TrackingLevel3Win();
    }

    private void OnQuestFailed(QuestInfo quest, int zone)
    {
        var s = ServicesMgr.Instance;
        s.TrackingLevelFailed(mQuestIndex, Score, MapId, zone, QuestTypeName(quest));
        s.TrackingPlayerDead(mQuestIndex, Score, MapId);
    }

    // ---- rewards and advertisements ----

    public void RewardHead()
    {
        int r = Rng.Range(0, 100);
        var rows = Tuning.RewardHeads;
        var style = rows[^1].Style;
        foreach (var (upTo, s) in rows)
            if (r <= upTo)
            {
                style = s;
                break;
            }
        Player.SetHeadStyle(style);
        Player.Bravo();
        ServicesMgr.Instance.TrackingPowerUp(style.ToString().ToLowerInvariant());
        OnHeadRewarded.Raise(style);
    }

    private void OnRewardVideoWatched(AdsRewardType type)
    {
        if (type == AdsRewardType.Revive)
        {
            RewardHead();
            Player.Revive();
            Time.Scale = 1f;
        }
        else if (type == AdsRewardType.Head)
        {
            RewardHead();
            Time.Scale = 1f;
        }
    }

    private void OnRewardVideoFailed(AdsRewardType type)
    {
        Time.Scale = 1f;
        GameEventMgr.ShowPopup("NoReward");
    }

    private void OnRewardVideoClosed(AdsRewardType type) => Time.Scale = 1f;

    private void OnFullScreenWatched() => mTimerFullscreenAd.Reset();
    private void OnFullScreenFailed() => mTimerFullscreenAd.Reset();

    // A popup opened over another one (the settings over the pause) must not let the game run when it closes.
    private void OnPopupAction(Popup popup, PopupAction action)
    {
        bool anyShown = action == PopupAction.Shown || SceneObject.Engine.Ui.Flow?.AnyPopupShown == true;
        Time.Scale = anyShown ? 0f : 1f;
    }

    /// <summary>The remote delay replaced the default after the first frame: start a new countdown of that length.</summary>
    private void OnRemoteConfigApplied() => mTimerFullscreenAd.SetDuration(Config.Remote.Ads.DelayBetweenFS);
}
