/*
 * Checks which sounds GameSounds asks for, using RecordingAudio as the output: it keeps the
 * requests, the count of arena stops, the arena switch and the last music state. GameSoundsTests
 * builds a small scene tree with named views and popups, raises one event at a time and compares
 * the recording. MatchSoundTests instead lets the autoplay bot play a whole match through the same
 * recorder, then plays it again in silence and compares the frame counts. The event channels are
 * static, so GameSoundsTests clears them before it creates GameSounds and again after disposing
 * it.
 */
using System.Numerics;

namespace CoilArena.Tests;

/// <summary>An audio output that keeps what it was asked to do.</summary>
public sealed class RecordingAudio : IGameAudio
{
    /// <summary>
    /// ArenaOpen is the state at the moment of the call, so closing the arena later does not change
    /// how an earlier request is judged.
    /// </summary>
    public readonly record struct Request(string Clip, Vector3 Position, SoundSpace Space, bool ArenaOpen);

    public List<Request> Requests { get; } = new();
    /// <summary>
    /// A count rather than a flag, so that a second stop for the same match would show.
    /// </summary>
    public int ArenaStops { get; private set; }
    /// <summary>
    /// Starts open, the opposite of what the menu needs: a test that reads false on the menu knows
    /// GameSounds has set it.
    /// </summary>
    public bool ArenaOpen { get; set; } = true;
    /// <summary>
    /// Holds the last call only, so a test has to look after each Update it cares about.
    /// </summary>
    public (MusicTrack Track, bool Ducked, bool Paused) Music { get; private set; }

    /// <summary>Requests the mixer would sound: arena ones only while the arena is open.</summary>
    public IEnumerable<Request> Heard => Requests.Where(r => r.Space == SoundSpace.Screen || r.ArenaOpen);

    /// <summary>
    /// The volume is not recorded; the current ArenaOpen is stored in its place.
    /// </summary>
    public void Play(string clip, Vector3 position, float volume, SoundSpace space) => Requests.Add(new(clip, position, space, ArenaOpen));
    public void StopArena() => ArenaStops++;
    public void SetMusic(MusicTrack track, bool ducked, bool paused) => Music = (track, ducked, paused);
}

/// <summary>Each event of play asks for its sound, from the right place, and the music follows the screens.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly Engine mEngine = new(1);
    private readonly UiFlow mFlow;
    private readonly Button mButton;
    private readonly Transform mGun;
    private readonly RecordingAudio mAudio = new();
    private readonly GameSounds mSounds;
    /// <summary>
    /// GameSounds reads this through the lambda passed in the constructor, so a test can flip it
    /// later and the next Update sees the new value.
    /// </summary>
    private bool mAdShowing;

    public GameSoundsTests()
    {
        ChannelBase.ClearAll();
        var root = new SceneObject(mEngine, "UI");
        mFlow = root.AddComponent<UiFlow>(f => f.StartView = "Menu");
        // The names matter: the tests find and show these views and popups by them.
        foreach (var view in new[] { "Menu", "Ingame", "Lose" }) new SceneObject(mEngine, view, root.Transform).AddComponent<View>();
        foreach (var popup in new[] { "Quest", "Revive", "Pause" }) new SceneObject(mEngine, popup, root.Transform).AddComponent<Popup>();
        mButton = new SceneObject(mEngine, "ButtonPlay", mFlow.FindView("Menu")!.Transform).AddComponent<Button>();
        mGun = new SceneObject(mEngine, "Gun").Transform;
        // Away from the origin, so that an arena request carrying a default position fails the
        // comparison.
        mGun.Position = new Vector3(4, 0, -2);
        mSounds = new GameSounds(mAudio, () => mFlow, () => mAdShowing);
        // One frame and one Update let the opening menu settle. Whatever that requested is then
        // cleared, so Assert.Single in the tests counts only the event under test.
        mEngine.Step(1f / 60f);
        mSounds.Update();
        mAudio.Requests.Clear();
    }

    public void Dispose()
    {
        mSounds.Dispose();
        ChannelBase.ClearAll();
    }

    /// <summary>
    /// Each row holds a key for Raise, the clip expected and its space. Different events may share
    /// a clip: the enemy gun and the segment gun come through separate channels but both expect
    /// SHOT_ENEMY.
    /// </summary>
    public static TheoryData<string, string, SoundSpace> Events => new()
    {
        { "player gun", Sfx.SHOT_PLAYER, SoundSpace.Arena },
        { "enemy gun", Sfx.SHOT_ENEMY, SoundSpace.Arena },
        { "segment gun", Sfx.SHOT_ENEMY, SoundSpace.Arena },
        { "button", Sfx.CLICK, SoundSpace.Screen },
        { "quest start", Sfx.QUEST_NEW, SoundSpace.Screen },
        { "zone entered", Sfx.ZONE_ENTER, SoundSpace.Screen },
        { "zone opened", Sfx.ZONE_OPEN, SoundSpace.Screen },
        { "revive popup", Sfx.REVIVE_OFFER, SoundSpace.Screen },
        { "revive video", Sfx.REVIVE, SoundSpace.Screen },
        { "head video", Sfx.NEW_HEAD, SoundSpace.Screen },
        { "new head", Sfx.NEW_HEAD, SoundSpace.Screen },
        { "win", Sfx.WIN, SoundSpace.Screen },
        { "lose", Sfx.LOSE, SoundSpace.Screen },
    };

    /// <summary>
    /// Turns a key of Events into the real channel, click or flow call. An unknown key throws with
    /// its own name, so a mistyped row is not mistaken for a missing sound.
    /// </summary>
    private void Raise(string e)
    {
        switch (e)
        {
            case "player gun": Head.OnShoot.Raise(mGun, Tag.PLAYER); break;
            // Same channel and gun as the player's shot; the tag alone decides between SHOT_PLAYER
            // and SHOT_ENEMY.
            case "enemy gun": Head.OnShoot.Raise(mGun, Tag.ENEMY); break;
            case "segment gun": Body.OnShoot.Raise(mGun, Tag.ENEMY); break;
            case "button": mButton.Click(); break;
            case "quest start": QuestMgr.OnStart.Raise(new QuestInfo(), 1); break;
            case "zone entered": Map.OnZoneEntered.Raise(1); break;
            case "zone opened": Map.OnZoneOpened.Raise(0); break;
            case "revive popup": mFlow.ShowPopup("Revive"); break;
            case "revive video":
                // the game answers a revive with a new head too: one sound says both
                AdsMgr.OnRewardVideoWatched.Raise(AdsRewardType.Revive);
                Player.OnNewHead.Raise(HeadStyle.GUN);
                break;
            case "head video":
                // Two events again but one NEW_HEAD expected: a sound for the video and another
                // for the head would make two requests and fail.
                AdsMgr.OnRewardVideoWatched.Raise(AdsRewardType.Head);
                Player.OnNewHead.Raise(HeadStyle.GUN);
                break;
            case "new head": Player.OnNewHead.Raise(HeadStyle.CLAW02); break;
            case "win": mFlow.SendEvent("win"); break;
            case "lose": mFlow.SendEvent("lose"); break;
            default: throw new ArgumentException(e);
        }
    }

    [Theory, MemberData(nameof(Events))]
    public void Each_event_requests_its_sound_once(string e, string clip, SoundSpace space)
    {
        // No Update follows, so the request must be made while the event is being raised. Both
        // silence and a doubled sound fail Assert.Single.
        Raise(e);
        var r = Assert.Single(mAudio.Requests);
        Assert.Equal((clip, space), (r.Clip, r.Space));
        // Only arena sounds have a place to check; the position of a screen sound is not compared.
        if (space == SoundSpace.Arena) Assert.Equal(mGun.Position, r.Position);
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added kind becomes a test case without an edit here.
    /// </summary>
    public static TheoryData<EmojiType> Emoji => new(Enum.GetValues<EmojiType>());

    [Theory, MemberData(nameof(Emoji))]
    public void Each_emoji_kind_has_its_own_sound(EmojiType kind)
    {
        Player.OnEmoji.Raise(kind);
        var r = Assert.Single(mAudio.Requests);
        Assert.Equal(Sfx.Emoji(kind), r.Clip);
        // Catches a kind whose clip name has no sound behind it.
        Assert.NotNull(SfxSynth.Find(r.Clip));
    }

    [Fact]
    public void The_arena_opens_with_a_match_and_its_sounds_stop_when_it_ends()
    {
        Assert.False(mAudio.ArenaOpen);
        mFlow.SendEvent("play");
        Assert.True(mAudio.ArenaOpen);
        mFlow.SendEvent("lose");
        Assert.False(mAudio.ArenaOpen);
        // The constructor clears Requests but not this count, so the one stop must come from the
        // match ending and none from the menu's opening.
        Assert.Equal(1, mAudio.ArenaStops);
    }

    [Fact]
    public void Music_follows_the_view_ducks_under_popups_and_pauses_with_the_game()
    {
        // Music is read after an Update each time: the test changes the flow or the ad flag,
        // updates, then compares track, ducked and paused together.
        mSounds.Update();
        Assert.Equal((MusicTrack.Menu, false, false), mAudio.Music);
        mFlow.ShowView("Ingame");
        mSounds.Update();
        Assert.Equal((MusicTrack.Play, false, false), mAudio.Music);
        mFlow.ShowPopup("Quest");
        mSounds.Update();
        Assert.Equal((MusicTrack.Play, true, false), mAudio.Music);
        // Quest is hidden first, so the ducking seen next is owed to Pause alone.
        mFlow.HidePopup("Quest");
        mFlow.ShowPopup("Pause");
        mSounds.Update();
        Assert.Equal((MusicTrack.Play, true, true), mAudio.Music);
        mFlow.HidePopup("Pause");
        // With no popup left, the ad pauses the music without ducking it, which tells the two
        // flags apart.
        mAdShowing = true;
        mSounds.Update();
        Assert.Equal((MusicTrack.Play, false, true), mAudio.Music);
        mAdShowing = false;
        mFlow.ShowView("Lose");
        mSounds.Update();
        Assert.Equal((MusicTrack.None, false, false), mAudio.Music);
    }
}

/// <summary>A headless match of the real game through a recording output: the events of play ask for their sounds.</summary>
public sealed class MatchSoundTests : IDisposable
{
    private readonly TempFolder mDir = new("coilarena-sound-");

    public void Dispose() => mDir.Dispose();

    /// <summary>Plays the first match of seed 3, with sound through <paramref name="audio"/> or none; returns its frames.</summary>
    private int PlayFirstMatch(RecordingAudio? audio, List<(string Event, int Requests)> flowEvents)
    {
        // Each run gets its own folder, so the silent match does not start from the profile the
        // first one saved.
        var dir = mDir.File(audio == null ? "silent" : "sound");
        using var host = GameHost.Start(Options.Parse(new[] { "--headless", "--autoplay", "--seed", "3", "--data-dir", dir }));
        // A fixed frame time keeps the frame count independent of the machine's speed; the
        // comparison of the two runs rests on it.
        host.Engine.Clock.FixedFrameTime = HeadlessRun.FRAME;
        host.Engine.Audio = audio;
        using var sounds = audio != null ? new GameSounds(host, audio) : null;
        var bot = new AutoplayBot(host);
        var services = new HeadlessRun.ServiceWait();
        UiFlow? watched = null;
        int frame = 0;
        // The cap turns a match that never ends into a failed assertion below instead of a hang.
        for (; frame < 60_000 && host.Matches < 1; frame++)
        {
            services.Await(GameScenes.LastMain?.Init);
            bot.Update(HeadlessRun.FRAME);
            host.Step(HeadlessRun.FRAME);
            sounds?.Update();
            // The flow does not exist at first and may be replaced later, so the listener is added
            // once to each new instance. The silent run records no flow events.
            if (audio != null && host.Flow != watched && host.Flow != null)
            {
                watched = host.Flow;
                // Stores how many requests had been made when the event came, which serves later
                // as an index into Requests.
                watched.AddListener(m => flowEvents.Add((m.EventName ?? "", audio.Requests.Count)));
            }
        }
        Assert.Equal(1, host.Matches);
        return frame;
    }

    [Fact]
    public void A_match_requests_the_sounds_of_what_happens_in_it_and_plays_the_same_without_them()
    {
        var audio = new RecordingAudio();
        var flowEvents = new List<(string Event, int Requests)>();
        int frames = PlayFirstMatch(audio, flowEvents);
        // sound draws nothing from the game's seeded source: the silent match is the same match
        Assert.Equal(PlayFirstMatch(null, new()), frames);
        var clips = audio.Requests.Select(r => r.Clip).ToHashSet();
        // Used only in the failure message: each clip with its count, as in "name x4".
        string all = string.Join(", ", audio.Requests.GroupBy(r => r.Clip).Select(g => $"{g.Key} x{g.Count()}"));
        // what the first match of this seed holds: buttons, quests, zones, guns and fights on both sides, a gun head
        // picked up, the player's head lost, pickups and the defeat
        foreach (var clip in new[]
                 {
                     Sfx.CLICK, Sfx.QUEST_NEW, Sfx.QUEST_COMPLETED, Sfx.ZONE_OPEN, Sfx.ZONE_ENTER, Sfx.SHOT_PLAYER, Sfx.SHOT_ENEMY, Sfx.BITE,
                     Sfx.POP, Sfx.HIT, Sfx.HURT, Sfx.PART_LOST, Sfx.HEAD_LOST, Sfx.NEW_HEAD, Sfx.PICKUP, Sfx.LOSE,
                 })
            Assert.True(clips.Contains(clip), $"no '{clip}' in: {all}");
        // One emoji of any kind is enough; which kinds appear is left open.
        Assert.Contains(audio.Requests, r => r.Clip.StartsWith("emoji_", StringComparison.Ordinal));
        // every request names a sound the desktop has
        Assert.All(clips, c => Assert.NotNull(SfxSynth.Find(c)));
        // events are not places; the arena's sounds are
        Assert.All(audio.Requests.Where(r => r.Clip is Sfx.QUEST_COMPLETED or Sfx.QUEST_NEW or Sfx.CLICK), r => Assert.Equal(SoundSpace.Screen, r.Space));
        Assert.All(audio.Requests.Where(r => r.Clip is Sfx.BITE or Sfx.POP or Sfx.HURT or Sfx.PICKUP), r => Assert.Equal(SoundSpace.Arena, r.Space));
        // after the result no arena sound gets through
        int end = flowEvents.First(e => e.Event is "win" or "lose").Requests;
        // If the result came with 120 requests recorded, Skip(120) leaves those made after it.
        // Arena requests may still be among them, but only with the arena closed.
        Assert.DoesNotContain(audio.Requests.Skip(end), r => r.Space == SoundSpace.Arena && r.ArenaOpen);
    }
}
