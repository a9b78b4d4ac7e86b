namespace CoilArena.Host.Storage;

/// <summary>Another program (not a copy of the game) holds a lock on the database itself.</summary>
public sealed class StoreInUseException : StoreException
{
    public StoreInUseException(string path, Exception? inner = null)
        : base(path, $"{path} is in use by another program", inner)
    {
    }
}
