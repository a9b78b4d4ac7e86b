namespace CoilArena.Game.Flow;

/// <summary>
/// The splash: at least 2 s on screen while "Main" loads in the background, then "Main" replaces it. With
/// <see cref="CoverBoot"/> it activates "Main" beneath itself as soon as it is loaded and stays on top for the rest of
/// its 2 s, so the boot and the loading of the first map run while the player still looks at the splash.
/// </summary>
public sealed class Splash : Component
{
    public enum STATE { NONE = 0, INIT_SCENE = 1, WAITING = 2, COVERING = 3 }

    public string MainScene = "Main";

    /// <summary>
    /// Run the boot beneath the splash. Only where someone watches: it moves the frame on which the menu appears,
    /// so a headless or fixed-step run, whose frames a seed must reproduce, keeps the splash then the boot.
    /// </summary>
    public bool CoverBoot;

    /// <summary>The splash's user interface, kept over "Main" while it covers the boot.</summary>
    public SceneObject? View;

    private readonly Timer mTimer = new();
    private SceneOperation? mAsync;
    private STATE mState;
    private bool mGone;
    private bool mCovers;

    public STATE State => mState;

    /// <summary>The splash is off the screen: "Main" replaced it, or it finished covering the boot.</summary>
    public bool IsGone => mGone;

    protected override void OnFirstFrame()
    {
        var engine = SceneObject.Engine;
        engine.Services.Social.Initialize();
        // Read through the engine's arrivals: a recording notes whether its splash covered the boot, and its replay
        // boots the same way (on the same frames) whatever the replaying run was told.
        mCovers = engine.Arrivals.Observe("splash.cover", () => CoverBoot ? 1 : 0, awaitLive: false) != 0;
        mTimer.SetDuration(Tuning.Timings.SPLASH_SECONDS);
        SetState(STATE.INIT_SCENE);
    }

    public void SetState(STATE state)
    {
        mState = state;
        if (state == STATE.INIT_SCENE) StartRoutine(LoadScene());
    }

    public void ActivateScene()
    {
        if (mAsync != null) mAsync.AllowActivation = true;
        mGone = true;
        SetState(STATE.NONE);
    }

    /// <summary>Keeps the splash (this object and its view) through the load of "Main", on top, then lets "Main" in.</summary>
    private void Cover()
    {
        var scenes = SceneObject.Engine.Scenes;
        scenes.Persist(SceneObject);
        if (View != null)
        {
            scenes.Persist(View);
            var canvas = View.GetComponent<Canvas>();
            if (canvas != null) canvas.SortOrder = int.MaxValue;
        }
        if (mAsync != null) mAsync.AllowActivation = true;
        SetState(STATE.COVERING);
    }

    private void Uncover()
    {
        mGone = true;
        SetState(STATE.NONE);
        var engine = SceneObject.Engine;
        if (View != null) engine.Destroy(View);
        engine.Destroy(SceneObject);
    }

    public IEnumerator<RoutineWait?> LoadScene()
    {
        mAsync = SceneObject.Engine.Scenes.LoadAsync(MainScene, LoadMode.Single);
        mAsync.AllowActivation = false;
        while (mAsync.Progress < 0.9f) yield return RoutineWait.OneFrame;
        SetState(STATE.WAITING);
    }

    protected override void OnFrame()
    {
        mTimer.Update(Time.Delta);
        if (mState == STATE.WAITING && mCovers) Cover();
        else if (mState == STATE.WAITING && mTimer.IsDone()) ActivateScene();
        else if (mState == STATE.COVERING && mTimer.IsDone()) Uncover();
    }
}
