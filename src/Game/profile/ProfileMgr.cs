using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilArena.Game.Profile;

/// <summary>
/// Holds the profile and settings records and keeps them as JSON texts in the host's key-value store. The
/// profile is written only on application pause and quit, and only once it has been read (or found absent),
/// so a stored profile that could not be read is never replaced by defaults. Members of the stored profile that this
/// version does not know (a newer version's data) are written back after the known ones, so a downgrade loses
/// nothing; a stored stage that names no map is wrapped into the maps' range.
/// </summary>
public class ProfileMgr : Singleton<ProfileMgr>
{
    public const string KEY_PROFILES = "profiles";
    public const string KEY_SETTINGS = "settings";

    private Profiles mProfiles = new();
    private ProfileSetting mSettings = new();
    private bool mIsLoaded;
    private bool mWarnedNoStore;

    // The stored members this version does not know, as compact JSON members each led by a comma ("" for none).
    private string mUnknownMembers = "";

    private static readonly HashSet<string> KnownMembers =
        typeof(Profiles).GetFields().Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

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
        mSettings = JsonUtil.FromJson<ProfileSetting>(store.GetString(KEY_SETTINGS), GameJsonContext.Shared);
    }

    internal void Load()
    {
        var store = Store() ?? throw new InvalidOperationException("There is no key-value store to load the profile from.");
        string text = store.GetString(KEY_PROFILES);
        mProfiles = JsonUtil.FromJson<Profiles>(text, GameJsonContext.Shared);
        mUnknownMembers = UnknownMembers(text);
        WrapStage();
        mIsLoaded = true;
    }

    /// <summary>A stage outside the maps (an old or edited store) would name no map scene: it is wrapped into range.</summary>
    private void WrapStage()
    {
        int stage = mProfiles.Stage;
        int wrapped = (stage % Loading.MapCount + Loading.MapCount) % Loading.MapCount;
        if (wrapped == stage) return;
        Log.Warning($"The stored stage {stage} names no map; stage {wrapped} is played, and the next save stores it.");
        mProfiles.Stage = wrapped;
    }

    private static string UnknownMembers(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "";
            var buffer = new ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                foreach (var member in doc.RootElement.EnumerateObject())
                    if (!KnownMembers.Contains(member.Name)) member.WriteTo(w);
                w.WriteEndObject();
            }
            string obj = System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
            return obj.Length > 2 ? "," + obj[1..^1] : "";
        }
        catch (JsonException)
        {
            return "";   // read by the record reader all the same; only the unknown members cannot be kept
        }
    }

    internal void Save()
    {
        if (!mIsLoaded) return;
        var store = Store();
        if (store == null) return;
        string known = JsonUtil.ToJson(mProfiles, GameJsonContext.Shared);
        store.SetString(KEY_PROFILES, mUnknownMembers.Length == 0 ? known : string.Concat(known.AsSpan(0, known.Length - 1), mUnknownMembers, "}"));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        StampAndSave();
    }

    protected override void OnApplicationQuit() => StampAndSave();

    private void StampAndSave()
    {
        var time = Engine.HasCurrent ? Engine.Current.TimeProvider : TimeProvider.System;
        LastLogin = (int)time.GetUtcNow().ToUnixTimeSeconds();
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
