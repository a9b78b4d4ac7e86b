namespace CoilArena.Host;

/// <summary>A persistent store of texts by key.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The text under <paramref name="key"/>, or the empty text when it is absent.</summary>
    string GetString(string key);

    /// <summary>Stores the text; the write is committed when this returns.</summary>
    void SetString(string key, string value);
}
