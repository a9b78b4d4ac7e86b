namespace CoilArena.Host;

public interface ISocialService
{
    void Initialize();
}

public sealed class LogSocialService : ISocialService
{
    public bool Initialized { get; private set; }

    public void Initialize()
    {
        Initialized = true;
        Log.Info("Social service initialised (offline).");
    }
}
