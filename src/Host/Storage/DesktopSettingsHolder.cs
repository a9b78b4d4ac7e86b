using System.Text.Json.Serialization;

namespace CoilArena.Host.Storage;

/// <summary>
/// The live desktop settings. <see cref="Load"/> reads them from the store at start; <see cref="Change"/> edits them,
/// writes them back at once (a committed write) and raises <see cref="Changed"/>, so whoever applies a setting
/// (audio, window) does it live. A stored text that does not parse, or a volume outside 0..1, keeps the default
/// for what it holds and says so in the log; the stored text is rewritten only by the next change.
/// </summary>
public sealed class DesktopSettingsHolder
{
    private DesktopSettings mCurrent = new();

    public DesktopSettings Current => mCurrent;

    /// <summary>Raised after every change, with the settings as they now are.</summary>
    public Channel<DesktopSettings> Changed { get; } = new("DesktopSettings.Changed");

    public void Load(IKeyValueStore? store)
    {
        var loaded = new DesktopSettings();
        if (store != null && store.HasKey(DesktopSettings.KEY))
        {
            string text = store.GetString(DesktopSettings.KEY);
            try
            {
                loaded = JsonUtil.FromJson<DesktopSettings>(text, DesktopSettingsJson.Shared);
            }
            catch (JsonFormatException e)
            {
                Log.Warning($"The stored desktop settings could not be read ({e.Message}); the defaults apply.");
                loaded = new DesktopSettings();
            }
        }
        loaded.MasterVolume = Volume(loaded.MasterVolume, new DesktopSettings().MasterVolume, nameof(DesktopSettings.MasterVolume));
        loaded.MusicVolume = Volume(loaded.MusicVolume, new DesktopSettings().MusicVolume, nameof(DesktopSettings.MusicVolume));
        mCurrent = loaded;
        Changed.Raise(mCurrent);
    }

    /// <summary>Edits the settings; volumes are held to 0..1. Writes them into <paramref name="store"/> when there is one.</summary>
    public void Change(Action<DesktopSettings> edit, IKeyValueStore? store)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var next = mCurrent.Copy();
        edit(next);
        next.MasterVolume = Clamp01(next.MasterVolume);
        next.MusicVolume = Clamp01(next.MusicVolume);
        mCurrent = next;
        if (store != null)
        {
            try
            {
                store.SetString(DesktopSettings.KEY, JsonUtil.ToJson(next, DesktopSettingsJson.Shared));
            }
            catch (StoreException e)
            {
                Log.Warning($"The desktop settings could not be saved: {e.Message}");
            }
        }
        Changed.Raise(mCurrent);
    }

    private static float Volume(float value, float fallback, string name)
    {
        if (value is >= 0f and <= 1f) return value;
        Log.Warning($"The stored desktop setting {name} = {value} is not a volume from 0 to 1; {fallback} applies.");
        return fallback;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
