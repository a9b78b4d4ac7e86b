using System.Numerics;
using CoilArena.Host;

namespace CoilArena.Desktop.Autoplay;

/// <summary>
/// Plays the game through pointer events only, as a person would: taps the buttons on screen, answers
/// popups, closes finished advertisements, and steers by holding the on-screen joystick with one finger.
/// Presses are held for a few frames, as a real tap is.
/// </summary>
public sealed class AutoplayBot
{
    private const int FingerId = 1;
    private const int TapId = 2;

    private readonly GameHost mHost;
    private readonly BotBrain mBrain;
    private Button? mTapping;
    private int mTapFrames;
    private bool mStickDown;
    private float mPatience;

    private float mSinceKill;
    private bool mGivingUp;

    public AutoplayBot(GameHost host)
    {
        mHost = host;
        mBrain = new BotBrain(new SeededRandom(host.Engine.Clock.FrameCount == 0 ? 17 : 18));
        Enemy.OnDead.Subscribe((_, _) => mSinceKill = 0);
    }

    /// <summary>
    /// Seconds of play without an enemy dying after which the bot gives up the match through the pause popup, as
    /// a stuck player would (an enemy it cannot reach would otherwise keep a headless run going for ever).
    /// </summary>
    public float StallLimit { get; set; } = 300f;

    public string Goal => mBrain.Goal;

    /// <summary>A person's reaction time before tapping a button that appeared.</summary>
    public float TapDelay { get; set; } = 0.4f;

    public void Update(float dt)
    {
        var ui = mHost.Engine.Ui;
        if (mTapping != null)
        {
            // Let go after a few frames, over the same button: that is a click.
            if (--mTapFrames <= 0)
            {
                ui.QueuePointer(PointerPhase.Release, mTapping.GetComponent<RectTransform>()!.ScreenRect.Center, TapId);
                mTapping = null;
            }
            return;
        }

        var ad = mHost.Ads.Current;
        if (ad != null)
        {
            ReleaseStick(ui);
            if (ad.CanClose) ad.Close();
            return;
        }

        var flow = mHost.Flow;
        if (flow == null) return;
        var button = ButtonToPress(flow);
        if (button != null)
        {
            ReleaseStick(ui);
            mPatience += dt;
            if (mPatience < TapDelay) return;
            mPatience = 0;
            mTapping = button;
            mTapFrames = 3;
            ui.QueuePointer(PointerPhase.Press, button.GetComponent<RectTransform>()!.ScreenRect.Center, TapId);
            return;
        }
        mPatience = 0;

        if (flow.CurrentView?.Name == "Ingame")
        {
            mSinceKill += dt;
            if (mSinceKill >= StallLimit && !mGivingUp && mHost.Ads.Current == null)
            {
                Log.Info($"Autoplay: no enemy died in {StallLimit:0} s of play; giving the match up.");
                mGivingUp = true;
                ReleaseStick(ui);
                flow.ShowPopup("Pause");
                return;
            }
            Steer(ui, dt);
        }
        else
        {
            mSinceKill = 0;
            mGivingUp = false;
            ReleaseStick(ui);
        }
    }

    private Button? ButtonToPress(UiFlow flow)
    {
        foreach (var (popup, buttonName) in sPopupAnswers)
        {
            var p = flow.FindPopup(popup);
            if (p == null || !p.IsShown || p.IsAnimating) continue;
            return Find(p.SceneObject, popup == "Pause" && mGivingUp ? "ButtonPauseGiveUp" : buttonName);
        }
        var view = flow.CurrentView;
        if (view == null) return null;
        return view.Name switch
        {
            "Menu" => Find(view.SceneObject, "ButtonPlay"),
            "Win" => Find(view.SceneObject, "ButtonClaimWin"),
            "Lose" => Find(view.SceneObject, "ButtonClaimLose"),
            _ => null,
        };
    }

    private static readonly (string Popup, string Button)[] sPopupAnswers =
    {
        ("Quest", "ButtonQuestOk"),
        ("Revive", "ButtonReviveWatch"),
        ("NoReward", "ButtonNoRewardOk"),
        ("Pause", "ButtonResume"),
    };

    private static Button? Find(SceneObject root, string name)
    {
        var list = new List<Button>();
        root.GetComponentsInChildren(list);
        foreach (var b in list)
            if (b.Name == name && b.SceneObject.ActiveInHierarchy && b.Interactable) return b;
        return null;
    }

    private void Steer(UiSystem ui, float dt)
    {
        var match = mHost.Match;
        if (match == null) return;
        var joystick = match.Player.SceneObject.Engine.FindFirstComponent<Joystick>();
        if (joystick == null || !joystick.TryGetScreenGeometry(out var centre, out var radiusPixels)) return;
        var map = GameMgr.Instance.CurrentMap;
        var d = mBrain.Decide(mHost.Engine, match.Player, map, match.Collectibles, dt);
        if (d == Vector2.Zero)
        {
            ReleaseStick(ui);
            return;
        }
        if (!mStickDown)
        {
            ui.QueuePointer(PointerPhase.Press, centre, FingerId);
            mStickDown = true;
        }
        // Forward is up the screen; pixels grow downward.
        float radius = radiusPixels.X;
        ui.QueuePointer(PointerPhase.Move, centre + new Vector2(d.X, -d.Y) * radius * 0.95f, FingerId);
    }

    private void ReleaseStick(UiSystem ui)
    {
        if (!mStickDown) return;
        var centre = Vector2.Zero;
        mHost.Engine.FindFirstComponent<Joystick>()?.TryGetScreenGeometry(out centre, out _);
        ui.QueuePointer(PointerPhase.Release, centre, FingerId);
        mStickDown = false;
    }
}
