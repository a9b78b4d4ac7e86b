using CoilArena.Host;

namespace CoilArena;

/// <summary>
/// Holds the profile and settings records and keeps them as JSON texts in the host's key-value store. The
/// profile is written only on application pause and quit, and only once it has been read (or found absent),
/// so a stored profile that could not be read is never replaced by defaults.
/// </summary>
public class ProfileMgr : Singleton<ProfileMgr>
{
    public const string KEY_PROFILES = "profiles";
    public const string KEY_SETTINGS = "settings";

    private Profiles mProfiles = new();
    private ProfileSetting mSettings = new();
    private bool mIsLoaded;
    private bool mWarnedNoStore;

    public int Coin { get => mProfiles.Coin; set => mProfiles.Coin = value; }
    public int Squad { get => mProfiles.Squad; set => mProfiles.Squad = value; }
    public int Damage { get => mProfiles.Damage; set => mProfiles.Damage = value; }
    public int Income { get => mProfiles.Income; set => mProfiles.Income = value; }
    public int Map { get => mProfiles.Map; set => mProfiles.Map = value; }
    public int Stage { get => mProfiles.Stage; set => mProfiles.Stage = value; }
    public int Reset { get => mProfiles.Reset; set => mProfiles.Reset = value; }
    public int LastLogin { get => mProfiles.LastLogin; set => mProfiles.LastLogin = value; }

    public bool IsVibrate { get => mSettings.Vibrate; set => mSettings.Vibrate = value; }

    internal bool IsLoaded => mIsLoaded;

    /// <summary>True when the store held no profile at start: a new player.</summary>
    public bool IsNew { get; private set; }

    /// <summary>
    /// Loads the profile. A stored text that is not a profile (including the text "null") throws
    /// <see cref="JsonFormatException"/> out of here and leaves the profile unloaded, so nothing is written this run.
    /// </summary>
    public void Init()
    {
        var store = Store();
        if (store != null && store.HasKey(KEY_PROFILES)) Load();
        else
        {
            mIsLoaded = true;
            IsNew = true;
        }
    }

    /// <summary>Loads the settings; an unreadable text throws <see cref="JsonFormatException"/> and keeps the defaults.</summary>
    public void InitSettings()
    {
        var store = Store();
        if (store == null || !store.HasKey(KEY_SETTINGS)) return;
        mSettings = JsonUtil.FromJson<ProfileSetting>(store.GetString(KEY_SETTINGS));
    }

    internal void Load()
    {
        var store = Store() ?? throw new InvalidOperationException("There is no key-value store to load the profile from.");
        mProfiles = JsonUtil.FromJson<Profiles>(store.GetString(KEY_PROFILES));
        mIsLoaded = true;
    }

    internal void Save()
    {
        if (!mIsLoaded) return;
        var store = Store();
        if (store == null) return;
        store.SetString(KEY_PROFILES, JsonUtil.ToJson(mProfiles));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        StampAndSave();
    }

    protected override void OnApplicationQuit() => StampAndSave();

    private void StampAndSave()
    {
        LastLogin = (int)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        Save();
    }

    private IKeyValueStore? Store()
    {
        var store = Engine.HasCurrent ? Engine.Current.Store : null;
        if (store == null && !mWarnedNoStore)
        {
            mWarnedNoStore = true;
            Log.Warning("ProfileMgr: no key-value store; the profile is neither read nor written.");
        }
        return store;
    }
}
