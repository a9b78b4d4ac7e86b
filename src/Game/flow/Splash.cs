using CoilArena.Host;

namespace CoilArena;

/// <summary>The splash: at least 2 s on screen while "Main" loads in the background, then "Main" replaces it.</summary>
public sealed class Splash : Component
{
    public enum STATE { NONE = 0, INIT_SCENE = 1, WAITING = 2 }

    public string MainScene = "Main";

    private readonly Timer mTimer = new();
    private SceneOperation? mAsync;
    private STATE mState;

    public STATE State => mState;

    protected override void OnFirstFrame()
    {
        SceneObject.Engine.Services.Social.Initialize();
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
        SetState(STATE.NONE);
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
        if (mState == STATE.WAITING && mTimer.IsDone()) ActivateScene();
    }
}
