namespace CoilArena.Host.Storage;

/// <summary>A store that lives only in memory: a replay plays on a copy of the recorded profile and never writes the real one.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> mValues = new(StringComparer.Ordinal);

    public MemoryKeyValueStore(IEnumerable<(string Key, string Value)>? initial = null)
    {
        if (initial == null) return;
        foreach (var (k, v) in initial) mValues[k] = v;
    }

    public bool HasKey(string key) => mValues.ContainsKey(key);
    public string GetString(string key) => mValues.TryGetValue(key, out var v) ? v : "";
    public void SetString(string key, string value) => mValues[key] = value;
}
