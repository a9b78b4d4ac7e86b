using System.Globalization;
using CoilArena.Host;

namespace CoilArena.Desktop;

/// <summary>
/// A diagnostic for watching a run from outside (the X input test reads it): with the environment
/// variable <c>COILARENA_TRACE_PLAYER=1</c> the log gets the player's head position once a second,
/// "player head at X,Z" (game units), and, whenever a button or the joystick comes on screen,
/// "button NAME at X,Y" or "joystick at X,Y" with its centre in window pixels.
/// </summary>
public sealed class PlayerTrace
{
    public const string Variable = "COILARENA_TRACE_PLAYER";
    private const double Interval = 1.0;
    private const int UiCheckFrames = 6;

    private readonly Engine mEngine;
    private readonly Func<Player?> mPlayer;
    private readonly List<Button> mButtons = new();
    private readonly List<Joystick> mJoysticks = new();
    private readonly HashSet<SceneObject> mShown = new();
    private readonly HashSet<SceneObject> mStillShown = new();
    private double mNextHead;
    private long mFrames;

    public PlayerTrace(Engine engine, Func<Player?> player)
    {
        mEngine = engine;
        mPlayer = player;
    }

    public static bool Enabled(Func<string, string?> environment) => environment(Variable) is "1" or "true" or "yes";

    /// <summary>Call after each engine step.</summary>
    public void AfterStep()
    {
        if (mFrames++ % UiCheckFrames == 0) TraceUi();
        double now = mEngine.Clock.UnscaledSeconds;
        if (now < mNextHead) return;
        mNextHead = now + Interval;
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
