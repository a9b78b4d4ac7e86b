namespace CoilArena.Host.Storage;

/// <summary>Another running copy of the game holds the store.</summary>
public sealed class StoreLockedException : StoreException
{
    public StoreLockedException(string path, Exception? inner = null)
        : base(path, $"another copy of Coil Arena is using {path}", inner)
    {
    }
}
