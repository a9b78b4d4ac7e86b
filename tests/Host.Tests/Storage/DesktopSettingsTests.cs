/*
 * Runs DesktopSettingsHolder against a real SQLite store file in a temporary folder. A test opens
 * the store, calls Load, and reads Current; an edit goes through Change, which applies it,
 * notifies subscribers and writes the record under DesktopSettings.KEY when it is given a store.
 * The constructor registers a memory sink for log lines and Dispose removes it, so a test can
 * check the warnings a load leaves behind.
 */
namespace CoilArena.Tests.Storage;

/// <summary>The desktop settings kept in the real store file: defaults, a round trip across reopening, bad stored values.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no stored settings carry over from one
    /// case to the next.
    /// </summary>
    private readonly string mDir = Directory.CreateTempSubdirectory("coilarena-settings-").FullName;
    private readonly MemoryLogSink mLog = new();

    public DesktopSettingsTests() => Log.AddSink(mLog);

    private string DbPath => Path.Combine(mDir, SqliteKeyValueStore.FILE_NAME);

    public void Dispose()
    {
        // The sink list belongs to the static Log and outlives this test, so a sink left there
        // would go on receiving later tests' lines.
        Log.RemoveSink(mLog);
        Directory.Delete(mDir, recursive: true);
    }

    [Fact]
    public void A_new_store_gives_the_defaults_and_writes_nothing()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        var holder = new DesktopSettingsHolder();
        holder.Load(store);
        var s = holder.Current;
        Assert.Equal((1f, false, 0.7f, false, false, true, false),
            (s.MasterVolume, s.Mute, s.MusicVolume, s.MusicMute, s.Fullscreen, s.VSync, s.FrameStats));
        // Load hands out defaults for an absent record but must not store them.
        Assert.False(store.HasKey(DesktopSettings.KEY));
    }

    [Fact]
    public void A_change_is_written_at_once_raised_and_read_back_after_reopening()
    {
        var seen = new List<bool>();
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            // Another record in the same store, filled first to show that saving the desktop
            // settings leaves it alone.
            store.SetString("settings", "{\"Vibrate\":false}");
            var holder = new DesktopSettingsHolder();
            holder.Changed.Subscribe(s => seen.Add(s.Mute));
            holder.Load(store);
            holder.Change(s =>
            {
                s.MasterVolume = 0.4f;
                s.Mute = true;
                s.MusicVolume = 0.25f;
                s.MusicMute = true;
                s.Fullscreen = true;
                s.VSync = false;
                s.FrameStats = true;
            }, store);
        }
        // Load raises once with the default Mute, then Change raises once for the whole edit,
        // although it sets seven fields.
        Assert.Equal(new[] { false, true }, seen);
        using var again = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal("{\"Vibrate\":false}", again.GetString("settings"));   // the profile's record keeps its meaning
        var read = new DesktopSettingsHolder();
        read.Load(again);
        var r = read.Current;
        Assert.Equal((0.4f, true, 0.25f, true, true, false, true),
            (r.MasterVolume, r.Mute, r.MusicVolume, r.MusicMute, r.Fullscreen, r.VSync, r.FrameStats));
        // Mute wins over the master volume of 0.4.
        Assert.Equal(0f, r.EffectiveVolume);
    }

    /// <summary>
    /// Text that does not parse, or a string where a bool belongs, gives the defaults. A number out
    /// of range costs its own field alone: 3.5 falls back to 1 while the VSync false beside it is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("not json", 1f, 0.7f, true, "could not be read")]
    [InlineData("{\"VSync\":\"yes\"}", 1f, 0.7f, true, "could not be read")]
    [InlineData("{\"MasterVolume\":3.5,\"VSync\":false}", 1f, 0.7f, false, "MasterVolume")]
    [InlineData("{\"MusicVolume\":-1,\"MasterVolume\":0.5}", 0.5f, 0.7f, true, "MusicVolume")]
    public void A_stored_value_that_does_not_hold_keeps_its_default_and_is_logged(string text, float master, float music, bool vsync, string logged)
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetString(DesktopSettings.KEY, text);
        var holder = new DesktopSettingsHolder();
        holder.Load(store);
        Assert.Equal((master, music, vsync), (holder.Current.MasterVolume, holder.Current.MusicVolume, holder.Current.VSync));
        Assert.Contains(mLog.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(text, store.GetString(DesktopSettings.KEY));   // left as it was until the next change
    }

    /// <summary>
    /// A change clamps where a load falls back to the default: 1.7 becomes 1 and -0.2 becomes 0.
    /// NaN needs its own handling, because Math.Clamp would pass it through.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_change_holds_volumes_to_zero_to_one(float asked, float kept)
    {
        var holder = new DesktopSettingsHolder();
        // With no store the change still applies in memory.
        holder.Change(s => s.MasterVolume = asked, store: null);
        Assert.Equal(kept, holder.Current.MasterVolume);
    }
}
