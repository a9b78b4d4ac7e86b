using System.Numerics;

namespace CoilArena.Desktop.Audio;

/// <summary>
/// Answers what the game publishes with sounds: shots, quests, zones, revives, new heads, emoji, results and
/// button presses (a snake's bites and bursts, pickups and bullet strikes the game plays itself), closes the
/// arena's sounds when a match ends and tells the audio which music fits the screen.
/// </summary>
public sealed class GameSounds : IDisposable
{
    private readonly Func<UiFlow?> mCurrentFlow;
    private readonly Func<bool> mAdShowing;
    private readonly IGameAudio mAudio;
    private readonly Action<GameEventMessage> mOnGameEvent;
    private readonly Action<Popup, PopupAction> mOnPopup;
    private readonly Action<Button> mOnClick;
    private readonly Action<Transform, string> mOnShot;
    private readonly Action<QuestInfo, int> mOnQuestStart;
    private readonly Action<int> mOnZoneEntered, mOnZoneOpened;
    private readonly Action<AdsRewardType> mOnRewardWatched;
    private readonly Action<HeadStyle> mOnNewHead;
    private readonly Action<EmojiType> mOnEmoji;
    private UiFlow? mFlow;
    private int mPopupsShown;
    private bool mPauseShown;
    private long mFrame, mReviveFrame = -1;

    public GameSounds(GameHost host, IGameAudio audio) : this(audio, () => host.Flow, () => host.Ads.Current != null) { }

    /// <summary>Listens to the game's channels now and to <paramref name="flow"/>'s flow from the first <see cref="Update"/>.</summary>
    public GameSounds(IGameAudio audio, Func<UiFlow?> flow, Func<bool> adShowing)
    {
        mCurrentFlow = flow;
        mAdShowing = adShowing;
        mAudio = audio;
        mOnGameEvent = OnGameEvent;
        mOnPopup = OnPopup;
        mOnClick = _ => Screen(Sfx.CLICK);
        mOnShot = OnShot;
        mOnQuestStart = (_, _) => Screen(Sfx.QUEST_NEW);
        mOnZoneEntered = _ => Screen(Sfx.ZONE_ENTER);
        mOnZoneOpened = _ => Screen(Sfx.ZONE_OPEN);
        mOnRewardWatched = OnRewardWatched;
        mOnNewHead = OnNewHead;
        mOnEmoji = kind => Screen(Sfx.Emoji(kind));
        // Nothing in the arena sounds until a match starts (a replay may begin inside one).
        audio.ArenaOpen = flow()?.CurrentView?.Name == "Ingame";

        Head.OnShoot.Subscribe(mOnShot);
        Body.OnShoot.Subscribe(mOnShot);
        QuestMgr.OnStart.Subscribe(mOnQuestStart);
        Map.OnZoneEntered.Subscribe(mOnZoneEntered);
        Map.OnZoneOpened.Subscribe(mOnZoneOpened);
        AdsMgr.OnRewardVideoWatched.Subscribe(mOnRewardWatched);
        Player.OnNewHead.Subscribe(mOnNewHead);
        Player.OnEmoji.Subscribe(mOnEmoji);
    }

    /// <summary>True while the window is in the background: the music waits.</summary>
    public Func<bool>? AppPaused { get; set; }

    /// <summary>Once a frame, after the game's step: follows the flow of a newly loaded scene and sets the music.</summary>
    public void Update()
    {
        mFrame++;
        Watch(mCurrentFlow());
        var view = mFlow?.CurrentView?.Name;
        var track = view switch
        {
            // the result stinger stands alone
            null or "Boot" or "Win" or "Lose" => MusicTrack.None,
            "Ingame" => MusicTrack.Play,
            _ => MusicTrack.Menu,
        };
        bool paused = mPauseShown || mAdShowing() || (AppPaused?.Invoke() ?? false);
        mAudio.SetMusic(track, mPopupsShown > 0, paused);
    }

    private void Watch(UiFlow? flow)
    {
        if (flow == mFlow) return;
        Unwatch();
        mFlow = flow;
        mPopupsShown = 0;
        mPauseShown = false;
        if (flow == null) return;
        flow.AddListener(mOnGameEvent);
        flow.PopupNotifications.Subscribe(mOnPopup);
        flow.ButtonClicks.Subscribe(mOnClick);
    }

    private void Unwatch()
    {
        if (mFlow == null) return;
        mFlow.RemoveListener(mOnGameEvent);
        mFlow.PopupNotifications.Unsubscribe(mOnPopup);
        mFlow.ButtonClicks.Unsubscribe(mOnClick);
        mFlow = null;
    }

    private void Screen(string clip) => mAudio.Play(clip, Vector3.Zero, 1f, SoundSpace.Screen);

    private void OnGameEvent(GameEventMessage m)
    {
        switch (m.EventName)
        {
            case "play":
                mAudio.ArenaOpen = true;
                break;
            case "win":
            case "lose":
                // The match is over: what still rings in the arena stops, and bites behind the result screen stay silent.
                mAudio.ArenaOpen = false;
                mAudio.StopArena();
                Screen(m.EventName == "win" ? Sfx.WIN : Sfx.LOSE);
                break;
        }
    }

    private void OnPopup(Popup popup, PopupAction action)
    {
        bool shown = action == PopupAction.Shown;
        mPopupsShown = Math.Max(0, mPopupsShown + (shown ? 1 : -1));
        if (popup.Name == "Pause") mPauseShown = shown;
        if (shown && popup.Name == "Revive") Screen(Sfx.REVIVE_OFFER);
    }

    private void OnShot(Transform gun, string tag) =>
        mAudio.Play(tag == Tag.PLAYER ? Sfx.SHOT_PLAYER : Sfx.SHOT_ENEMY, gun.Position, 1f, SoundSpace.Arena);

    private void OnRewardWatched(AdsRewardType type)
    {
        if (type != AdsRewardType.Revive) return;
        mReviveFrame = mFrame;
        Screen(Sfx.REVIVE);
    }

    // A revive brings a new head with it; its own shimmer says both.
    private void OnNewHead(HeadStyle style)
    {
        if (mReviveFrame != mFrame) Screen(Sfx.NEW_HEAD);
    }

    public void Dispose()
    {
        Unwatch();
        Head.OnShoot.Unsubscribe(mOnShot);
        Body.OnShoot.Unsubscribe(mOnShot);
        QuestMgr.OnStart.Unsubscribe(mOnQuestStart);
        Map.OnZoneEntered.Unsubscribe(mOnZoneEntered);
        Map.OnZoneOpened.Unsubscribe(mOnZoneOpened);
        AdsMgr.OnRewardVideoWatched.Unsubscribe(mOnRewardWatched);
        Player.OnNewHead.Unsubscribe(mOnNewHead);
        Player.OnEmoji.Unsubscribe(mOnEmoji);
    }
}
