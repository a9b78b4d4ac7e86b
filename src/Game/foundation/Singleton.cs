namespace CoilArena.Game.Foundation;

/// <summary>
/// One live manager of type <typeparamref name="T"/>, found in the open scenes or made on demand, kept
/// across scene loads. A duplicate that arrives with a later scene destroys its own object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // The field keeps the name the design gives it.
    #pragma warning disable IDE1006
    private static T? instance;
    #pragma warning restore IDE1006

    public static T Instance
    {
        get
        {
            if (IsLive(instance)) return instance!;
            instance = Engine.Current.FindFirstComponent<T>();
            if (instance == null)
            {
                var obj = new SceneObject(typeof(T).Name);
                instance = obj.AddComponent<T>();
            }
            return instance;
        }
    }

    /// <summary>Whether an instance is alive in the current engine, without finding or creating one.</summary>
    public static bool HasInstance => IsLive(instance);

    private static bool IsLive(T? t) =>
        t != null && !t.IsDestroyed && t.SceneObject.IsAlive && Engine.HasCurrent && t.SceneObject.Engine == Engine.Current;

    protected override void OnCreate()
    {
        if (IsLive(instance) && instance != this)
        {
            SceneObject.Engine.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        SceneObject.Engine.Scenes.Persist(SceneObject);
    }
}
