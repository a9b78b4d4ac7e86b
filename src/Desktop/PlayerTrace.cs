using System.Globalization;

namespace CoilArena.Desktop;

/// <summary>
/// A diagnostic for watching a run from outside (the X input test reads it): with the environment
/// variable <c>COILARENA_TRACE_PLAYER=1</c> the log gets the player's head position once a second,
/// "player head at X,Z" (game units), and, whenever a button or the joystick comes on screen,
/// "button NAME at X,Y" or "joystick at X,Y" with its centre in window pixels, and whenever the keyboard focus
/// moves, "focus on NAME in OWNER" (NAME "-" when the owner has no button to focus); an advertisement's overlay
/// as "advertisement shown", "advertisement closable" and "advertisement gone".
/// </summary>
public sealed class PlayerTrace
{
    public const string VARIABLE = "COILARENA_TRACE_PLAYER";
    private const double INTERVAL = 1.0;
    private const int UI_CHECK_FRAMES = 6;

    private readonly Engine mEngine;
    private readonly Func<Player?> mPlayer;
    private readonly Func<AdOverlay?> mAd;
    private string mAdState = "gone";
    private readonly List<Button> mButtons = new();
    private readonly List<Joystick> mJoysticks = new();
    private readonly HashSet<SceneObject> mShown = new();
    private readonly HashSet<SceneObject> mStillShown = new();
    private double mNextHead;
    private Button? mFocused;
    private Component? mFocusOwner;
    private long mFrames;

    public PlayerTrace(Engine engine, Func<Player?> player, Func<AdOverlay?>? ad = null)
    {
        mEngine = engine;
        mPlayer = player;
        mAd = ad ?? (static () => null);
    }

    public static bool Enabled(Func<string, string?> environment) => environment(VARIABLE) is "1" or "true" or "yes";

    /// <summary>Call after each engine step.</summary>
    public void AfterStep()
    {
        if (mFrames++ % UI_CHECK_FRAMES == 0) TraceUi();
        double now = mEngine.Clock.UnscaledSeconds;
        if (now < mNextHead) return;
        mNextHead = now + INTERVAL;
        var head = mPlayer()?.Head;
        if (head == null || !head.SceneObject.IsAlive) return;
        var p = head.Transform.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"player head at {p.X:0.###},{p.Z:0.###}"));
    }

    private void TraceUi()
    {
        // A user interface just built holds every view active until its flow's first frame picks the one to show.
        if (mEngine.Ui.Flow is { HasStarted: false }) return;
        mStillShown.Clear();
        mButtons.Clear();
        mEngine.FindAllComponents(mButtons);
        foreach (var b in mButtons)
            if (b.Interactable) Report("button " + b.SceneObject.Name, b.SceneObject);
        mJoysticks.Clear();
        mEngine.FindAllComponents(mJoysticks);
        foreach (var j in mJoysticks) Report("joystick", j.SceneObject);
        mShown.IntersectWith(mStillShown);

        var ad = mAd();
        string adState = ad == null || ad.IsClosed ? "gone" : ad.CanClose ? "closable" : "shown";
        if (adState != mAdState)
        {
            mAdState = adState;
            Log.Info("advertisement " + adState);
        }

        var focus = mEngine.Ui.Focus;
        var focused = focus.Focused;
        var owner = focus.Owner;
        if (focused == mFocused && owner == mFocusOwner) return;
        mFocused = focused;
        mFocusOwner = owner;
        Log.Info($"focus on {focused?.Name ?? "-"} in {owner?.Name ?? "-"}");
    }

    private void Report(string what, SceneObject o)
    {
        mStillShown.Add(o);
        if (!mShown.Add(o)) return;
        var rect = o.GetComponent<RectTransform>();
        if (rect == null) return;
        var c = rect.ScreenRect.Center;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{what} at {c.X:0},{c.Y:0}"));
    }
}
