namespace CoilArena.Game.Flow;

/// <summary>The loading view: each showing after the first loads the map of the profile's stage beside "Main".</summary>
public sealed class Loading : Component
{
    public SceneObject? Icon;

    public static readonly Channel<SceneObject> OnLoaded = new("Loading.OnLoaded");

    private string mLastMap = "";
    private bool mIsStarted;

    public string LastMap => mLastMap;

    /// <summary>The maps the game ships (the content folder's): stages 0 to <see cref="MapCount"/> - 1.</summary>
    public static int MapCount => MapData.SceneNames.Count;

    public static string MapSceneName(int stage)
    {
        int n = stage + 1;
        return (stage < 9 ? "Map00" : "Map0") + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnActivate()
    {
        if (!mIsStarted)
        {
            mIsStarted = true;
            return;
        }
        string name = MapSceneName(ProfileMgr.Instance.Stage);
        StartRoutine(LoadScene(name, static _ => { }));
    }

    public IEnumerator<RoutineWait?> LoadScene(string name, Action<float> progress)
    {
        var scenes = SceneObject.Engine.Scenes;
        // A map that is not there would leave the loading view up for good: the first map is played instead.
        if (!scenes.Exists(name))
        {
            string first = MapSceneName(0);
            Log.Error($"Loading: there is no map scene '{name}'; loading '{first}' instead.");
            name = first;
        }
        if (mLastMap.Length > 0)
        {
            var unload = scenes.UnloadAsync(mLastMap);
            while (!unload.IsDone)
            {
                progress(unload.Progress);
                yield return RoutineWait.OneFrame;
            }
        }
        yield return RoutineWait.ForSeconds(0.25f);
        var load = scenes.LoadAsync(name, LoadMode.Additive);
        while (!load.IsDone)
        {
            progress(load.Progress);
            yield return RoutineWait.OneFrame;
        }
        var map = SceneObject.Engine.FindWithTag("Map");
        if (map != null) OnLoaded.Raise(map);
        mLastMap = name;
    }

    public IEnumerator<RoutineWait?> UnloadScene(string name, Action<float> progress)
    {
        var unload = SceneObject.Engine.Scenes.UnloadAsync(name);
        while (!unload.IsDone)
        {
            progress(unload.Progress);
            yield return RoutineWait.OneFrame;
        }
    }

    protected override void OnFrame() => Icon?.Transform.RotateLocal(new System.Numerics.Vector3(0, 0, -360f * Time.Delta));
}
