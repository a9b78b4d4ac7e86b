namespace CoilArena.Host.Services;

/// <summary>The desktop has no social platform: initialisation only notes itself in the log.</summary>
public sealed class OfflineSocialService : ISocialService
{
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("Social service initialised (offline).");
    }
}
