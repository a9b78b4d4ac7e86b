namespace CoilArena.TestKit;

/// <summary>The player's profile as the game keeps it in a store or a data folder, written and read as the game does.</summary>
public static class StoredProfile
{
    public static void Put(IKeyValueStore store, Profiles profile) =>
        store.SetString(ProfileMgr.KEY_PROFILES, JsonUtil.ToJson(profile, GameJsonContext.Shared));

    public static Profiles Get(IKeyValueStore store) =>
        JsonUtil.FromJson<Profiles>(store.GetString(ProfileMgr.KEY_PROFILES), GameJsonContext.Shared);

    /// <summary>Stores <paramref name="profile"/> in the data folder's store, as a returning player's.</summary>
    public static void Write(string dataDir, Profiles profile)
    {
        Directory.CreateDirectory(dataDir);
        using var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, SqliteKeyValueStore.FILE_NAME));
        Put(store, profile);
    }

    /// <summary>The profile a run left in the data folder's store.</summary>
    public static Profiles Read(string dataDir)
    {
        using var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, SqliteKeyValueStore.FILE_NAME));
        return Get(store);
    }
}
