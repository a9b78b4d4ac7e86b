namespace CoilArena.Host;

/// <summary>The key-value store's file cannot be used: not a database, unreadable, or a failed write.</summary>
public class StoreException : Exception
{
    public StoreException(string path, string message, Exception? inner = null)
        : base(message, inner) => Path = path;

    /// <summary>The database file concerned.</summary>
    public string Path { get; }
}

/// <summary>Another running copy of the game holds the store.</summary>
public sealed class StoreLockedException : StoreException
{
    public StoreLockedException(string path, Exception? inner = null)
        : base(path, $"another copy of Coil Arena is using {path}", inner)
    {
    }
}

/// <summary>Another program (not a copy of the game) holds a lock on the database itself.</summary>
public sealed class StoreInUseException : StoreException
{
    public StoreInUseException(string path, Exception? inner = null)
        : base(path, $"{path} is in use by another program", inner)
    {
    }
}
