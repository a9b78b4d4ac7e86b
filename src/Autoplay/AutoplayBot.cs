using System.Numerics;

namespace CoilArena.Autoplay;

/// <summary>
/// Plays the game through pointer events only, as a person would: taps the buttons on screen, answers
/// popups, closes finished advertisements, and steers by holding the on-screen joystick with one finger.
/// Presses are held for a few frames, as a real tap is.
/// </summary>
public sealed class AutoplayBot
{
    private const int FINGER_ID = 1;
    private const int TAP_ID = 2;

    private readonly IBotHost mHost;
    private Joystick? mJoystick;
    private readonly BotBrain mBrain;
    private readonly GunBrain mGun = new();
    private bool mGunPlays;
    private Button? mTapping;
    private int mTapFrames;
    private bool mStickDown;
    private float mPatience;
    private float mStuck;
    private (int Zone, int Count, int Dead) mProgress;
    private bool mGivingUp;

    public AutoplayBot(IBotHost host)
    {
        mHost = host;
        mBrain = new BotBrain(new SeededRandom(host.Engine.Clock.FrameCount == 0 ? 17 : 18));
        ReserveForShippedMaps();
    }

    private void ReserveForShippedMaps()
    {
        float width = 0, depth = 0;
        foreach (var name in MapData.SceneNames)
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var f in MapData.LoadEmbedded(name).Floors)
            {
                minX = MathF.Min(minX, f.Area.MinX);
                maxX = MathF.Max(maxX, f.Area.MaxX);
                minZ = MathF.Min(minZ, f.Area.MinZ);
                maxZ = MathF.Max(maxZ, f.Area.MaxZ);
            }
            if (minX > maxX) continue;
            width = MathF.Max(width, maxX - minX);
            depth = MathF.Max(depth, maxZ - minZ);
        }
        mGun.Reserve(width, depth);
    }

    public string Goal => mGunPlays ? mGun.Goal : mBrain.Goal;

    /// <summary>A person's reaction time before tapping a button that appeared.</summary>
    public float TapDelay { get; set; } = 0.4f;

    /// <summary>
    /// Seconds of play without quest progress after which the bot gives the match up from the pause popup, as a
    /// stuck player would: a snake that only ever flees would otherwise keep a run with a match limit going for ever.
    /// </summary>
    public float GiveUpAfter { get; set; } = 180f;

    /// <summary>
    /// Logs the milestones of each match (quests, the endgame, the snake lost) with the game seconds played, for
    /// tuning the bot over many matches. Off by default: it writes a text per milestone.
    /// </summary>
    public bool TraceMilestones
    {
        get => mGun.TraceCloseIn;
        set => mGun.TraceCloseIn = value;
    }

    private float mPlayedSeconds;
    private (int Zone, bool InProgress, bool Endgame) mMilestone;
    private bool mHeadLost;
    private int mQuestCount = -1;
    private readonly bool[] mWasHurt = new bool[512];

    private string Culprit(Map map, Vector3 at)
    {
        string best = "?";
        float bd = 1.6f;
        if (mHost.Engine.FindFirstComponent<BulletMgr>() is { } bullets)
            foreach (var o in bullets.Bullets)
            {
                if (!o.ActiveSelf || o.Tag == Tag.PLAYER) continue;
                float d = Vector3.Distance(o.Transform.Position with { Y = 0 }, at with { Y = 0 });
                if (d < bd) { bd = d; best = "bullet"; }
            }
        foreach (var o in map.Enemies)
        {
            var e = o.GetComponent<Enemy>()!;
            if (!o.ActiveSelf || e.IsDead()) continue;
            if (!e.Head.IsDead())
            {
                float d = Vector3.Distance(e.Head.Transform.Position, at) - 0.3f;
                if (d < bd) { bd = d; best = "head " + e.Head.CurrentStyle; }
            }
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (b.IsDead()) continue;
                float d = Vector3.Distance(b.Transform.Position, at);
                if (d < bd) { bd = d; best = "segment " + b.GetStyle(); }
            }
        }
        return best;
    }

    private void TraceStep(float dt)
    {
        var quests = mHost.Match?.Quests;
        var map = GameMgr.HasInstance ? GameMgr.Instance.CurrentMap : null;
        if (quests == null || map == null) return;
        mPlayedSeconds += dt;
        var player = mHost.Match!.Player;
        for (int i = -1; i < player.Bodies.Count && i < mWasHurt.Length - 1; i++)
        {
            SnakePart part = i < 0 ? player.Head : player.Bodies[i].GetComponent<Body>()!;
            bool hurt = part.IsHurt;
            if (hurt && !mWasHurt[i + 1]) Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s {(i < 0 ? "head" : "segment " + i)} hurt by {Culprit(map, part.Transform.Position)} (goal '{Goal}', zone {player.GetZone()})");
            mWasHurt[i + 1] = hurt;
        }
        if (player.Head.IsDead() != mHeadLost)
        {
            mHeadLost = !mHeadLost;
            int live = LiveSegments(player).Live;
            Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s head {player.Head.CurrentStyle} {(mHeadLost ? "lost" : "back")} (last goal '{Goal}', head zone {player.GetZone()}, "
                + $"map zone {map.CurrentZone}, {live} of {player.Bodies.Count} segments live)");
        }
        CountGoalTime(dt);
        CountShots(map, player);
        TraceDeaths(map, player, quests);
        if (Phase.IsEndgame(map)) TraceEndgame(player);
        if ((int)(mPlayedSeconds / 20f) != (int)((mPlayedSeconds - dt) / 20f))
            Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s shots so far: fired {mAllShots.Fired + mShotsFired}, hit {mAllShots.Hit + mShotsHit}, enemy hurts {mAllShots.Hurts + mHurtsLanded} ({mAllShots.SpikeHurts + mSpikeHurts} by spikes); chain {ChainMakeup(player)}; by goal {GoalShots()}");
        if (quests.IsInProgress && quests.Count != mQuestCount)
        {
            // Each step of a quest with the zone the head counts in: how fast its source gives what it asks for.
            var q = quests.Quest;
            Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s quest {quests.ZoneIndex} at {quests.Count}/{q.Count} ({q.Type} {(q.Kind.Part == QuestPart.Head ? q.Head.ToString() : q.Body.ToString())}), head zone {player.GetZone()}, goal '{Goal}'");
        }
        mQuestCount = quests.IsInProgress ? quests.Count : -1;
        var now = (quests.ZoneIndex, quests.IsInProgress, Phase.IsEndgame(map));
        if (now == mMilestone) return;
        mMilestone = now;
        Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s quest {now.ZoneIndex} {(now.IsInProgress ? "started" : "done")}{(now.Item3 ? " endgame" : "")} '{quests.Quest.Description}', "
            + $"head {mHost.Match!.Player.Head.CurrentStyle}, {mHost.Match.Player.Bodies.Count} segments ({ChainMakeup(mHost.Match.Player)}), {map.Enemies.Count - DeadEnemies()} snakes alive ({EnemyMakeup(map)}); since the last mark: {GoalTimes()}; {ShotTally()}");
    }

    private readonly bool[] mWasDead = new bool[1024];
    private string mEndgameGoal = "";
    private (int Segments, int Hp) mEndgameBody;

    // The endgame's goals as they change, where the head is, and what each pickup gave (segments, head points).
    private void TraceEndgame(Player player)
    {
        var at = player.GetHeadPosition();
        var body = (player.Bodies.Count, player.Head.Hp);
        if (body != mEndgameBody && mEndgameBody != default)
            Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s endgame body {mEndgameBody.Segments}/{mEndgameBody.Hp} -> {body.Item1}/{body.Item2} (goal '{Goal}')");
        mEndgameBody = body;
        if (Goal == mEndgameGoal) return;
        mEndgameGoal = Goal;
        Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s endgame goal '{Goal}' at {at.X:0.0},{at.Z:0.0} zone {player.GetZone()}");
    }

    // Each enemy's death with its zone and the zone the head counts in: a death in another zone is not replaced.
    private void TraceDeaths(Map map, Player player, QuestMgr quests)
    {
        for (int i = 0; i < map.Enemies.Count && i < mWasDead.Length; i++)
        {
            // A snake not in play (pooled, or gone after its death) counts as dead already.
            if (!map.Enemies[i].ActiveSelf) { mWasDead[i] = true; continue; }
            var e = map.Enemies[i].GetComponent<Enemy>()!;
            bool dead = e.IsDead();
            if (dead && !mWasDead[i])
                Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s kill of a zone {e.GetZone()} snake, head zone {player.GetZone()}, quest {quests.ZoneIndex}{(quests.IsInProgress ? "" : " done")}, goal '{Goal}', snake at {e.GetHeadPosition().X:0.0},{e.GetHeadPosition().Z:0.0}, head at {player.GetHeadPosition().X:0.0},{player.GetHeadPosition().Z:0.0}");
            mWasDead[i] = dead;
        }
    }

    // The head's shots since the last milestone: fired, ended on a part, and hurts started on enemy parts (any
    // shot on a part still hurting, or gone by the time it arrives, is wasted).
    private readonly Bullet.STATE[] mBulletWas = new Bullet.STATE[1024];
    private readonly Dictionary<SceneObject, bool> mEnemyHurt = new(1024);
    private int mShotsFired, mShotsHit, mHurtsLanded, mSpikeHurts;
    private (int Fired, int Hit, int Hurts, int SpikeHurts) mAllShots;
    private readonly int[] mBulletGoal = new int[1024];
    private readonly string?[] mShotGoals = new string?[24];
    private readonly (int Fired, int Hit)[] mGoalShots = new (int, int)[24];

    private int GoalSlot()
    {
        for (int i = 0; i < mShotGoals.Length; i++)
        {
            mShotGoals[i] ??= Goal;
            if (mShotGoals[i] == Goal) return i;
        }
        return 0;
    }

    private string GoalShots()
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < mShotGoals.Length && mShotGoals[i] != null; i++) text.Append($"{mShotGoals[i]} {mGoalShots[i].Hit}/{mGoalShots[i].Fired}, ");
        return text.ToString();
    }

    private void CountShots(Map map, Player player)
    {
        if (mHost.Engine.FindFirstComponent<BulletMgr>() is { } bullets)
        {
            var muzzle = player.Head.Pivot.Position;
            var list = bullets.Bullets;
            for (int i = 0; i < list.Count && i < mBulletWas.Length; i++)
            {
                var o = list[i];
                var state = o.ActiveSelf ? o.GetComponent<Bullet>()!.State : Bullet.STATE.DEAD;
                if (o.Tag == Tag.PLAYER)
                {
                    if (state == Bullet.STATE.FIRE && mBulletWas[i] != Bullet.STATE.FIRE
                        && Vector3.Distance(o.Transform.Position with { Y = 0 }, muzzle with { Y = 0 }) < 0.3f) { mShotsFired++; mBulletGoal[i] = GoalSlot(); mGoalShots[mBulletGoal[i]].Fired++; }
                    if (state == Bullet.STATE.HIT && mBulletWas[i] == Bullet.STATE.FIRE) { mShotsHit++; if (mBulletGoal[i] >= 0) mGoalShots[mBulletGoal[i]].Hit++; }
                    if (state != Bullet.STATE.FIRE) mBulletGoal[i] = -1;
                }
                mBulletWas[i] = state;
            }
        }
        foreach (var o in map.Enemies)
        {
            var e = o.GetComponent<Enemy>()!;
            if (!o.ActiveSelf || e.IsDead()) continue;
            Landed(e.Head.SceneObject, e.Head.IsHurt, player);
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++) Landed(e.BodyObjects[i], e.BodyObjects[i].GetComponent<Body>()!.IsHurt, player);
        }
    }

    private void Landed(SceneObject part, bool hurt, Player player)
    {
        if (hurt && !mEnemyHurt.GetValueOrDefault(part))
        {
            mHurtsLanded++;
            if (TouchesSpike(player, part.Transform.Position)) mSpikeHurts++;
        }
        mEnemyHurt[part] = hurt;
    }

    // A hurt that starts with one of the player's spiked segments touching the part: the chain bit it, not a bullet.
    private static bool TouchesSpike(Player player, Vector3 at)
    {
        var bodies = player.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].GetComponent<Body>()!;
            if (b.IsDead() || b.GetStyle() is not (BodyStyle.SPIKE_01 or BodyStyle.SPIKE_02)) continue;
            if (Vector3.Distance(b.Transform.Position with { Y = 0 }, at with { Y = 0 }) < 0.75f) return true;
        }
        return false;
    }

    // The enemies' live segments by style: what the chain's spikes could rake (plain ones cannot bite back).
    private static string EnemyMakeup(Map map)
    {
        Span<int> n = stackalloc int[5];
        foreach (var o in map.Enemies)
        {
            var e = o.GetComponent<Enemy>()!;
            if (!o.ActiveSelf || e.IsDead()) continue;
            for (int i = 0; i < e.GetBodyLength() && i < e.BodyObjects.Count; i++)
            {
                var b = e.BodyObjects[i].GetComponent<Body>()!;
                if (!b.IsDead()) n[(int)b.GetStyle()]++;
            }
        }
        return $"segments plain {n[0]}, spiked {n[1] + n[3]}, gun {n[2]}";
    }

    private static string ChainMakeup(Player player)
    {
        var (live, spiked) = LiveSegments(player);
        return $"{live} live, {spiked} spiked";
    }

    private static (int Live, int Spiked) LiveSegments(Player player)
    {
        int live = 0, spiked = 0;
        var bodies = player.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].GetComponent<Body>()!;
            if (b.IsDead()) continue;
            live++;
            if (b.GetStyle() is BodyStyle.SPIKE_01 or BodyStyle.SPIKE_02) spiked++;
        }
        return (live, spiked);
    }

    // Between matches: the next match's trace starts from nothing, and holds no part of a map that is gone.
    private void ResetTrace()
    {
        mPlayedSeconds = 0;
        mMilestone = default;
        mHeadLost = false;
        Array.Clear(mWasHurt);
        Array.Clear(mWasDead);
        mEndgameGoal = "";
        mEndgameBody = default;
        mEnemyHurt.Clear();
        mAllShots = default;
        Array.Clear(mShotGoals);
        Array.Clear(mGoalShots);
        mShotsFired = mShotsHit = mHurtsLanded = mSpikeHurts = 0;
    }

    private string ShotTally()
    {
        mAllShots = (mAllShots.Fired + mShotsFired, mAllShots.Hit + mShotsHit, mAllShots.Hurts + mHurtsLanded, mAllShots.SpikeHurts + mSpikeHurts);
        string text = $"shots fired {mShotsFired}, hit {mShotsHit}, enemy hurts {mHurtsLanded} ({mSpikeHurts} by spikes)";
        mShotsFired = mShotsHit = mHurtsLanded = mSpikeHurts = 0;
        return text;
    }

    // Seconds spent on each goal since the last milestone: where a slow quest's time went.
    private readonly string?[] mGoalNames = new string?[24];
    private readonly float[] mGoalSeconds = new float[24];

    private void CountGoalTime(float dt)
    {
        string goal = Goal;
        for (int i = 0; i < mGoalNames.Length; i++)
        {
            if (mGoalNames[i] == null) mGoalNames[i] = goal;
            if (mGoalNames[i] != goal) continue;
            mGoalSeconds[i] += dt;
            return;
        }
    }

    private string GoalTimes()
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < mGoalNames.Length && mGoalNames[i] != null; i++)
            if (mGoalSeconds[i] >= 0.5f) text.Append(text.Length > 0 ? ", " : "").Append($"{mGoalNames[i]} {mGoalSeconds[i]:0}");
        Array.Clear(mGoalNames);
        Array.Clear(mGoalSeconds);
        return text.ToString();
    }

    public void Update(float dt)
    {
        var ui = mHost.Engine.Ui;
        if (mTapping != null)
        {
            // Let go after a few frames, over the same button: that is a click.
            if (--mTapFrames <= 0)
            {
                ui.QueuePointer(PointerPhase.Release, mTapping.GetComponent<RectTransform>()!.ScreenRect.Center, TAP_ID);
                mTapping = null;
            }
            return;
        }

        var ad = mHost.Ads.Current;
        if (ad != null)
        {
            ReleaseStick(ui);
            if (ad.CanClose) mHost.CloseAd();
            return;
        }

        var flow = mHost.Flow;
        if (flow == null) return;
        if (flow.CurrentView?.Name == "Menu" && GameMgr.HasInstance && GameMgr.Instance.CurrentMap is { } next)
        {
            mGun.Prepare(mHost.Engine, next);
            mBrain.Prepare(next);
        }
        var button = ButtonToPress(flow);
        if (button != null)
        {
            ReleaseStick(ui);
            mPatience += dt;
            if (mPatience < TapDelay) return;
            mPatience = 0;
            mTapping = button;
            mTapFrames = 3;
            if (button.Name == "ButtonWatchHead") mHeadVideos++;
            ui.QueuePointer(PointerPhase.Press, button.GetComponent<RectTransform>()!.ScreenRect.Center, TAP_ID);
            return;
        }
        mPatience = 0;

        if (mHost.Match?.Player is { State: Player.STATE.DEAD } lost && !mToldLoss && !mGivingUp)
        {
            // What the bot was doing when the snake was lost: the first thing to look at when it plays badly.
            mToldLoss = true;
            var m = GameMgr.Instance.CurrentMap;
            Log.Info($"Autoplay: the snake is lost at {mPlayedSeconds:0} s (last goal '{Goal}', head {lost.Head.CurrentStyle}, head zone {lost.GetZone()}, map zone {m?.CurrentZone}, "
                + $"{lost.Bodies.Count} segments, {(m == null ? 0 : m.Enemies.Count - DeadEnemies())} snakes alive).");
        }
        if (mHost.Match?.Player.State != Player.STATE.DEAD) mToldLoss = false;

        if (flow.CurrentView?.Name == "Ingame")
        {
            if (!mGivingUp && mHost.Ads.Current == null && Stuck(dt))
            {
                Log.Info(mLastGiveUpReason);
                ReleaseStick(ui);
                mGivingUp = true;
                mHost.ShowPopup("Pause");
                return;
            }
            if (TraceMilestones) TraceStep(dt);
            Steer(ui, dt);
        }
        else
        {
            if (TraceMilestones && mPlayedSeconds > 0 && flow.CurrentView?.Name is "Win" or "Lose")
            {
                Log.Info($"Autoplay trace: {mPlayedSeconds:0.0} s {(flow.CurrentView.Name == "Win" ? "won" : "lost")}; since the last mark: {GoalTimes()}; {ShotTally()}");
                mPlayedSeconds = 0;
            }
            if (flow.CurrentView?.Name is "Menu" or "Loading") ResetTrace();
            mStuck = 0;
            mGivingUp = false;
            if (flow.CurrentView?.Name != "Ingame" && flow.CurrentView?.Name != null && flow.CurrentView.Name is "Menu" or "Loading") mMatchSeconds = 0;
            ReleaseStick(ui);
        }
    }

    private int mHeadVideos;
    private bool mToldLoss;

    /// <summary>Like a player who wants the gun head, the bot asks for a few head videos before it plays.</summary>
    public int HeadVideosPerMatch { get; set; } = 4;

    private int DeadEnemies()
    {
        var map = GameMgr.Instance.CurrentMap;
        if (map == null) return 0;
        int n = 0;
        var enemies = map.Enemies;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].GetComponent<Enemy>()!.IsDead()) n++;
        return n;
    }

    private float mMatchSeconds;
    private string mLastGiveUpReason = "";

    /// <summary>Game seconds after which the bot gives any match up.</summary>
    public float MatchPatience { get; set; } = 1200f;

    private bool Stuck(float dt)
    {
        var quests = mHost.Match?.Quests;
        if (quests == null) return false;
        // Kills count as progress as well: after the last quest they are what wins the map, and a quest short of the
        // snakes it counts waits for the fresh ones that deaths bring (zone 3's quests often do for minutes).
        var map = GameMgr.Instance.CurrentMap;
        var progress = (quests.ZoneIndex, quests.Count, DeadEnemies());
        mMatchSeconds += dt;
        if (progress != mProgress)
        {
            mProgress = progress;
            mStuck = 0;
        }
        mStuck += dt;
        // A person gives up a match that goes nowhere, and one that has gone on far too long.
        if (mStuck < GiveUpAfter && mMatchSeconds < MatchPatience) return false;
        mLastGiveUpReason = mStuck >= GiveUpAfter
            ? $"Autoplay: no progress in {GiveUpAfter:0} s of play; giving the match up."
            : $"Autoplay: the match has gone on for {MatchPatience:0} s of play; giving it up.";
        var player = mHost.Match?.Player;
        mLastGiveUpReason += $" (last goal '{Goal}', quest {quests.ZoneIndex} at {quests.Count}/{quests.Quest.Count}, head zone {player?.GetZone()}, "
            + $"map zone {map?.CurrentZone}, {(map == null ? 0 : map.Enemies.Count - DeadEnemies())} snakes alive)";
        mStuck = 0;
        mMatchSeconds = 0;
        if (TraceMilestones && map != null)
            foreach (var o in map.Enemies)
            {
                var e = o.GetComponent<Enemy>()!;
                if (e.IsDead()) continue;
                int live = 0;
                for (int i = 0; i < e.BodyObjects.Count; i++) if (!e.BodyObjects[i].GetComponent<Body>()!.IsDead()) live++;
                Log.Info($"Autoplay trace: a snake left in zone {e.GetZone()} state {e.State} active {o.ActiveSelf} head {e.GetHeadPosition()} headDead {e.Head.IsDead()} live bodies {live}/{e.BodyObjects.Count} len {e.GetBodyLength()}");
            }
        return true;
    }

    private Button? ButtonToPress(UiFlow flow)
    {
        foreach (var (popup, buttonName) in PopupAnswers)
        {
            var p = flow.FindPopup(popup);
            if (p != null && p.IsShown && !p.IsAnimating)
                return Find(p.SceneObject, popup == "Pause" && mGivingUp ? "ButtonPauseGiveUp" : buttonName);
        }
        var view = flow.CurrentView;
        if (view == null) return null;
        if (view.Name != "Menu") mHeadVideos = 0;
        if (view.Name == "Menu" && mHeadVideos < HeadVideosPerMatch
            && mHost.Match?.Player.Head.CurrentStyle != Defines.HeadStyle.GUN
            && Find(view.SceneObject, "ButtonWatchHead") is { } watch)
        {
            return watch;
        }
        return view.Name switch
        {
            "Menu" => Find(view.SceneObject, "ButtonPlay"),
            "Win" => Find(view.SceneObject, "ButtonClaimWin"),
            "Lose" => Find(view.SceneObject, "ButtonClaimLose"),
            _ => null,
        };
    }

    private static readonly (string Popup, string Button)[] PopupAnswers =
    {
        ("Quest", "ButtonQuestOk"),
        ("Revive", "ButtonReviveWatch"),
        ("NoReward", "ButtonNoRewardOk"),
        ("Pause", "ButtonResume"),
    };

    private readonly List<Button> mButtons = new();

    private Button? Find(SceneObject root, string name)
    {
        mButtons.Clear();
        root.GetComponentsInChildren(mButtons);
        Button? found = null;
        foreach (var b in mButtons)
            if (b.Name == name && b.SceneObject.ActiveInHierarchy && b.Interactable) { found = b; break; }
        mButtons.Clear();
        return found;
    }

    private void Steer(UiSystem ui, float dt)
    {
        var match = mHost.Match;
        if (match == null) return;
        var joystick = Stick();
        if (joystick == null || !joystick.TryGetScreenGeometry(out var centre, out var radiusPixels)) return;
        var map = GameMgr.Instance.CurrentMap;
        // A live gun head plans its fight on a grid; any other head bites by the potential field.
        bool gun = map != null && GunBrain.Plays(match.Player, match.Collectibles);
        if (gun && !mGunPlays) mGun.Resume();
        mGunPlays = gun;
        var d = mGunPlays ? mGun.Decide(mHost.Engine, match.Player, map!, match.Collectibles, dt)
            : mBrain.Decide(mHost.Engine, match.Player, map, match.Collectibles, dt);
        if (d == Vector2.Zero)
        {
            ReleaseStick(ui);
            return;
        }
        if (!mStickDown)
        {
            ui.QueuePointer(PointerPhase.Press, centre, FINGER_ID);
            mStickDown = true;
        }
        // Forward is up the screen; pixels grow downward.
        float radius = radiusPixels.X;
        ui.QueuePointer(PointerPhase.Move, centre + new Vector2(d.X, -d.Y) * radius * 0.95f, FINGER_ID);
    }

    private void ReleaseStick(UiSystem ui)
    {
        if (!mStickDown) return;
        var centre = Vector2.Zero;
        Stick()?.TryGetScreenGeometry(out centre, out _);
        ui.QueuePointer(PointerPhase.Release, centre, FINGER_ID);
        mStickDown = false;
    }

    // The scene holds one joystick; a scan of every component for it each frame is work done for nothing.
    private Joystick? Stick() =>
        mJoystick is { IsDestroyed: false, IsActiveAndEnabled: true } ? mJoystick : mJoystick = mHost.Engine.FindFirstComponent<Joystick>();
}
