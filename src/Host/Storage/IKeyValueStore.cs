namespace CoilArena.Host.Storage;

/// <summary>A persistent store of texts by key.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The text under <paramref name="key"/>, or the empty text when it is absent.</summary>
    string GetString(string key);

    /// <summary>
    /// Stores the text; reads see it from now on. A store may commit it after returning (never holding the caller up
    /// on a busy file), and then keeps it until it is committed or the store is closed.
    /// </summary>
    void SetString(string key, string value);
}
