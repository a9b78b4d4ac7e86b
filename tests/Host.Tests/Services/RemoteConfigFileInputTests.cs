/*
 * Feeds RemoteConfigService local sources it must refuse: bad content, pipes and devices, and a
 * folder. The tests point the service at a path, expect FetchAsync to throw, and then look in the
 * captured log for the reason. Where defaults were set first, they must still be what GetString
 * returns.
 */
namespace CoilArena.Tests.Services;

/// <summary>Remote values from a file that must not be taken: the fetch fails, says why, and the defaults stay.</summary>
public sealed class RemoteConfigFileInputTests : IDisposable
{
    private const string DEFAULT = "{\"Ads\":{\"DelayBetweenFS\":30}}";
    private readonly TempFolder mTemp = new("coilarena-rcfile-");
    private readonly LogCapture mLog = new();

    public void Dispose()
    {
        mLog.Dispose();
        mTemp.Dispose();
    }

    /// <summary>
    /// Pairs a file's content with a piece of the warning it must cause. The first row wraps a
    /// maximum-size text in 17 more bytes, so it is over the limit. The third is well formed but
    /// five objects deep, and is refused as invalid JSON, while the three-deep row below it parses
    /// and fails only because its value is not a text.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "{\"GameConfig\":\"" + new string('x', RemoteConfigService.MAX_BODY_BYTES) + "\"}", "larger than" },
        { new string('[', 10_000) + new string(']', 10_000), "not valid JSON" },       // nested too deep
        { "{\"GameConfig\":{\"Ads\":{\"DelayBetweenFS\":{\"x\":{}}}}}", "not valid JSON" },
        { "{\"GameConfig\":null}", "is not a text" },
        { "{\"GameConfig\":{\"Ads\":{}}}", "is not a text" },
        { "null", "does not hold a JSON object" },
        { "[\"GameConfig\"]", "does not hold a JSON object" },
        { "{\"GameConfig\":\"ok\"", "not valid JSON" },
        { "", "not valid JSON" },
        { "\u00ff\u00fe{}", "not valid JSON" },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task A_refused_file_fails_the_fetch_and_keeps_the_defaults(string content, string logged)
    {
        var file = Path.Combine(mTemp.Path, "remote.json");
        // WriteAllText writes UTF-8 without a byte-order mark, so the first two characters of the
        // last row reach the disk as four bytes.
        File.WriteAllText(file, content);
        using var rc = new RemoteConfigService(file);
        await rc.SetDefaultsAsync(new Dictionary<string, object> { ["GameConfig"] = DEFAULT });

        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchStatus.Failure, rc.Info.LastFetchStatus);
        // A failed fetch leaves nothing to activate, so this returns false instead of throwing.
        Assert.False(await rc.ActivateAsync());
        Assert.Equal(DEFAULT, rc.GetString("GameConfig"));
        Assert.Contains(mLog.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(logged));
    }

    [Fact]
    public async Task Only_regular_files_are_read_so_a_pipe_or_an_endless_device_cannot_hold_the_boot()
    {
        // Elsewhere the test passes without checking anything, since it depends on mkfifo and the
        // /dev files.
        if (!OperatingSystem.IsLinux()) return;
        string fifo = Path.Combine(mTemp.Path, "remote.fifo");
        // Waits for mkfifo to finish, because the pipe must exist before it is used as a source.
        // Opening a pipe for reading normally blocks until someone writes to it, and nobody does
        // here.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        Assert.True(File.Exists(fifo));
        string link = Path.Combine(mTemp.Path, "zero.json");
        File.CreateSymbolicLink(link, "/dev/zero");
        // The link and the file URL reach the same special files by another route, so the check
        // has to look at what the path leads to, not at its spelling.
        foreach (var source in new[] { fifo, "/dev/zero", "/dev/urandom", link, new Uri(fifo).AbsoluteUri })
        {
            // A long limit: the refusal must come from the file's type, not from the clock.
            using var rc = new RemoteConfigService(source, TimeSpan.FromMinutes(1));
            await rc.SetDefaultsAsync(new Dictionary<string, object> { ["GameConfig"] = DEFAULT });
            await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));
            Assert.Equal(DEFAULT, rc.GetString("GameConfig"));
        }
        // One warning for each of the five sources, so none of them failed for another reason.
        Assert.Equal(5, mLog.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("is not a regular file")));
    }

    [Fact]
    public async Task A_folder_is_named_as_a_folder()
    {
        using var rc = new RemoteConfigService(mTemp.Path);
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));
        Assert.Contains(mLog.Lines, l => l.Message.Contains("is a folder, not a file"));
    }
}
