namespace CoilArena.Host.Storage;

/// <summary>The key-value store's file cannot be used: not a database, unreadable, or a failed write.</summary>
public class StoreException : Exception
{
    public StoreException(string path, string message, Exception? inner = null)
        : base(message, inner) => Path = path;

    /// <summary>The database file concerned.</summary>
    public string Path { get; }
}
