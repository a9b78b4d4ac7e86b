/*
 * Checks when ProfileMgr reads and writes the profile and settings through the engine's store. A
 * test usually sets mEngine.Store, takes ProfileMgr.Instance, calls Init and then triggers a save
 * with Pause or Quit. CountingStore keeps values in memory and counts writes, while tests that
 * need a real file open SQLite in a temporary folder. The fake clock starts at NOW, which makes
 * LastLogin predictable. A later run is imitated by putting a new Engine into mEngine, which
 * brings a new manager with it.
 */
using Microsoft.Extensions.Time.Testing;

namespace CoilArena.Tests.Profile;

public sealed class ProfileMgrTests : IDisposable
{
    /// <summary>
    /// Compared as exact text, so member order and the lack of spaces matter; one test also
    /// replaces the LastLogin part in it.
    /// </summary>
    private const string DEFAULT_PROFILE = "{\"Coin\":0,\"Squad\":0,\"Damage\":0,\"Income\":0,\"Map\":0,\"Stage\":0,\"Reset\":0,\"LastLogin\":0}";

    private readonly TempFolder mTemp = new("coilarena-profile-");
    private readonly List<IDisposable> mOpen = new();
    private const long NOW = 1_700_000_000;
    private readonly FakeTimeProvider mClock = new(DateTimeOffset.FromUnixTimeSeconds(NOW));
    private Engine mEngine = new();

    public ProfileMgrTests() => mEngine.TimeProvider = mClock;

    public void Dispose()
    {
        // Stores are closed before the folder is removed, since an open database file can block
        // its deletion. The restart test has already disposed its first store, so a second Dispose
        // must be harmless.
        foreach (var d in mOpen) d.Dispose();
        mTemp.Dispose();
    }

    private SqliteKeyValueStore OpenStore()
    {
        var s = SqliteKeyValueStore.Open(Path.Combine(mTemp.Path, SqliteKeyValueStore.FILE_NAME));
        mOpen.Add(s);
        return s;
    }

    private CountingStore UseCountingStore(params (string Key, string Value)[] stored)
    {
        var s = new CountingStore();
        // Filled directly, not through SetString, so prepared values do not count as writes.
        foreach (var (k, v) in stored) s.Values[k] = v;
        mEngine.Store = s;
        return s;
    }

    [Fact]
    public void DefaultRecordsWriteTheDefaultTexts()
    {
        Assert.Equal(DEFAULT_PROFILE, JsonUtil.ToJson(new Profiles(), GameJsonContext.Shared));
        Assert.Equal("{\"Vibrate\":true}", JsonUtil.ToJson(new ProfileSetting(), GameJsonContext.Shared));
    }

    [Fact]
    public void FirstStartWritesTheDefaultProfileOnTheFirstPause()
    {
        var store = OpenStore();
        mEngine.Store = store;
        var mgr = ProfileMgr.Instance;
        mgr.Init();
        mgr.InitSettings();
        Assert.Equal(0, mgr.Stage);
        Assert.True(mgr.IsVibrate);
        // Init on an empty store only sets defaults in memory; the key first appears with the
        // pause.
        Assert.False(store.HasKey(ProfileMgr.KEY_PROFILES));

        mEngine.Pause(true);

        string text = store.GetString(ProfileMgr.KEY_PROFILES);
        Assert.Equal(DEFAULT_PROFILE.Replace("\"LastLogin\":0", $"\"LastLogin\":{NOW}"), text);
        // The pause saves the profile alone; untouched settings are not written.
        Assert.False(store.HasKey(ProfileMgr.KEY_SETTINGS));
    }

    [Fact]
    public void AResumeWritesNothing()
    {
        var store = UseCountingStore();
        ProfileMgr.Instance.Init();
        mEngine.Pause(false);
        Assert.Equal(0, store.Writes);
    }

    [Fact]
    public void APauseBeforeInitWritesNothing()
    {
        var store = UseCountingStore((ProfileMgr.KEY_PROFILES, "{\"Stage\":2}"));
        var mgr = ProfileMgr.Instance;
        // The manager still holds defaults here. Writing them would wipe the stored Stage 2, which
        // the Init below proves is intact.
        mEngine.Pause(true);
        Assert.Equal(0, store.Writes);

        mgr.Init();
        Assert.Equal(2, mgr.Stage);
    }

    [Fact]
    public void QuitWritesTheCurrentProfile()
    {
        var store = UseCountingStore((ProfileMgr.KEY_PROFILES, "{\"Stage\":1,\"Coin\":5}"));
        var mgr = ProfileMgr.Instance;
        mgr.Init();
        mgr.Stage = 2;
        // Setting a property changes memory only; the store is written at pause or quit.
        Assert.Equal(0, store.Writes);

        mClock.Advance(TimeSpan.FromSeconds(90.7));
        mEngine.Quit();
        Assert.Equal(1, store.Writes);
        var saved = JsonUtil.FromJson<Profiles>(store.Values[ProfileMgr.KEY_PROFILES], GameJsonContext.Shared);
        // Whole seconds, cut down.
        Assert.Equal((2, 5, NOW + 90), (saved.Stage, saved.Coin, (long)saved.LastLogin));
    }

    [Theory]
    [InlineData("{\"Stage\":")]
    [InlineData("not json")]
    [InlineData("{\"Stage\":1.5}")]
    [InlineData("null")]
    [InlineData("")]
    public void AnUnreadableProfileIsNeverOverwrittenThatRun(string stored)
    {
        var store = UseCountingStore((ProfileMgr.KEY_PROFILES, stored));
        var mgr = ProfileMgr.Instance;
        // A stored empty string is unreadable too, unlike a missing key, which Init accepts as a
        // first start.
        Assert.Throws<JsonFormatException>(() => mgr.Init());
        Assert.False(mgr.IsLoaded);
        Assert.Equal(0, mgr.Stage);

        // Even a changed value must not lead to a save after a failed load, or near-default data
        // would replace the text that could not be read.
        mgr.Stage = 3;
        mEngine.Pause(true);
        mEngine.Quit();
        Assert.Equal(0, store.Writes);
        Assert.Equal(stored, store.Values[ProfileMgr.KEY_PROFILES]);
    }

    [Fact]
    public void ExtraMembersLoadAndMissingOnesTakeDefaults()
    {
        UseCountingStore((ProfileMgr.KEY_PROFILES, "{\"Stage\":3,\"Gems\":[1,2],\"Coin\":9,\"Hat\":{\"x\":null}}"));
        var mgr = ProfileMgr.Instance;
        mgr.Init();
        Assert.True(mgr.IsLoaded);
        // LastLogin is still 0 after Init because the time is stamped when saving.
        Assert.Equal((3, 9, 0, 0), (mgr.Stage, mgr.Coin, mgr.Squad, mgr.LastLogin));
    }

    /// <summary>
    /// Unknown members keep their order but lose their spacing: [1, 2] becomes [1,2]. 1e400 is
    /// beyond a double, so it can only come back unchanged if its text is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"Coin\":42,\"Gems\":9}", ",\"Gems\":9}")]
    [InlineData("{\"Gems\":[1, 2],\"Stage\":1,\"Hat\":{\"colour\":\"r\u00f6d\",\"x\":null},\"Big\":1e400}", ",\"Gems\":[1,2],\"Hat\":{\"colour\":\"röd\",\"x\":null},\"Big\":1e400}")]
    [InlineData("{\"Stage\":1}", "}")]
    public void MembersThisVersionDoesNotKnowAreKeptAfterTheKnownOnesAcrossSaves(string stored, string tail)
    {
        var store = UseCountingStore((ProfileMgr.KEY_PROFILES, stored));
        var mgr = ProfileMgr.Instance;
        mgr.Init();
        mgr.Coin = 43;
        mEngine.Pause(true);
        string first = store.Values[ProfileMgr.KEY_PROFILES];
        Assert.StartsWith("{\"Coin\":43,\"Squad\":0,", first);
        Assert.EndsWith($"\"LastLogin\":{mgr.LastLogin}{tail}", first);

        // A later run reads what this one wrote and keeps the members again, once each.
        mEngine = new Engine { Store = store };
        ProfileMgr.Instance.Init();
        mEngine.Quit();
        Assert.EndsWith(tail, store.Values[ProfileMgr.KEY_PROFILES]);
        // This engine was not given mClock, so its LastLogin may differ and whole texts cannot be
        // compared. Unix seconds have ten digits in both, so equal length shows that no member was
        // doubled or lost.
        Assert.Equal(first.Length, store.Values[ProfileMgr.KEY_PROFILES].Length);
    }

    [Theory]
    [InlineData("{\"Vibrate\":false}", false)]
    [InlineData("{}", true)]
    [InlineData("{\"Other\":1}", true)]
    public void SettingsLoad(string stored, bool vibrate)
    {
        UseCountingStore((ProfileMgr.KEY_SETTINGS, stored));
        var mgr = ProfileMgr.Instance;
        mgr.Init();
        mgr.InitSettings();
        Assert.Equal(vibrate, mgr.IsVibrate);
    }

    [Fact]
    public void UnreadableSettingsKeepTheDefaults()
    {
        // The number 0 is not taken for false.
        UseCountingStore((ProfileMgr.KEY_SETTINGS, "{\"Vibrate\":0}"));
        var mgr = ProfileMgr.Instance;
        Assert.Throws<JsonFormatException>(() => mgr.InitSettings());
        Assert.True(mgr.IsVibrate);
    }

    [Fact]
    public void TheProfileSurvivesAProcessRestart()
    {
        var first = OpenStore();
        mEngine.Store = first;
        var mgr = ProfileMgr.Instance;
        mgr.Init();
        mgr.Stage = 3;
        mgr.Coin = 42;
        mEngine.Quit();
        // Closed before the file is opened again, so the second run reads what really reached the
        // disk.
        first.Dispose();

        mEngine = new Engine { TimeProvider = mClock };
        mEngine.Store = OpenStore();
        var again = ProfileMgr.Instance;
        // A new manager object proves that the values below come from the file and not from
        // memory.
        Assert.NotSame(mgr, again);
        again.Init();
        Assert.Equal((3, 42), (again.Stage, again.Coin));
    }

    [Fact]
    public void WithoutAStoreNothingIsReadOrWrittenAndOneWarningIsLogged()
    {
        // Capture starts before the manager is first read, so a warning logged at its creation
        // would be counted as well.
        using var log = new LogCapture();
        var mgr = ProfileMgr.Instance;
        mgr.Init();
        mgr.InitSettings();
        Assert.True(mgr.IsLoaded);
        mEngine.Pause(true);
        mEngine.Quit();
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("ProfileMgr"));
    }

    private sealed class CountingStore : IKeyValueStore
    {
        public readonly Dictionary<string, string> Values = new();
        public int Writes;

        public bool HasKey(string key) => Values.ContainsKey(key);
        /// <summary>
        /// A missing key reads as "", so only HasKey tells it from a stored empty string.
        /// </summary>
        public string GetString(string key) => Values.GetValueOrDefault(key, "");

        public void SetString(string key, string value)
        {
            Writes++;
            Values[key] = value;
        }
    }
}
