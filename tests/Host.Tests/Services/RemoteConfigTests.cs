/*
 * Runs RemoteConfigService against a small local HTTP server, against unusable sources and against
 * a file, following the sequence set defaults, fetch, activate, read. Serve picks the answer by
 * request path, and Prepared builds a service with its defaults already in place. Cache age,
 * throttling and timeouts run on mClock, a fake clock that moves only when a test advances it, so
 * minutes pass without waiting. Refusals are recognised by the exception, by rc.Info and by the
 * captured log.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace CoilArena.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Differs from REMOTE in the delay, so the text read back shows which of the two is in force.
    /// </summary>
    private const string DEFAULT = "{\"Ads\":{\"DelayBetweenFS\":30}}";
    private const string REMOTE = "{\"Ads\":{\"DelayBetweenFS\":12.5}}";
    private readonly HttpTestServer mServer;
    private readonly LogCapture mLog = new();

    public RemoteConfigTests() => mServer = new HttpTestServer(Serve);

    public void Dispose()
    {
        mLog.Dispose();
        mServer.Dispose();
    }

    private static async Task Serve(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        // REMOTE is serialized a second time because the service takes config values as texts: the
        // inner JSON must arrive as an escaped string, not as an object. Paths handled wholly in
        // the switch below return before this body is used.
        string? body = ctx.Request.Url!.AbsolutePath switch
        {
            "/config.json" => "{\"GameConfig\":" + System.Text.Json.JsonSerializer.Serialize(REMOTE) + "}",
            "/other.json" => "{\"Other\":\"x\"}",
            "/malformed.json" => "{\"GameConfig\": \"unterminated",
            "/number.json" => "{\"GameConfig\": 5}",
            "/array.json" => "[\"GameConfig\"]",
            "/big.json" => "{\"GameConfig\":\"" + new string('a', 70_000) + "\"}",
            "/bigchunked.json" => "{\"GameConfig\":\"" + new string('a', 70_000) + "\"}",
            "/slow.json" => null,
            _ => "",
        };
        switch (ctx.Request.Url!.AbsolutePath)
        {
            case "/throttle.json":
                res.StatusCode = 429;
                res.AddHeader("Retry-After", "120");
                return;
            case "/slow.json":
                // Says it was asked, then holds the answer far past any client's patience.
                sSlowAsked.TrySetResult();
                await Task.Delay(TimeSpan.FromSeconds(30));
                return;
            // The Location is relative, so the client must resolve it against the address it
            // asked.
            case "/moved.json":
                res.StatusCode = 302;
                res.AddHeader("Location", "/config.json");
                return;
            // Chunked sending announces no length, so the client can find out that the body is too
            // large only while reading it. /big.json sends the same body with its length in the
            // header.
            case "/bigchunked.json":
                res.SendChunked = true;
                break;
        }
        if (body == "")
        {
            res.StatusCode = 404;
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(body!);
        if (!res.SendChunked) res.ContentLength64 = bytes.Length;
        await res.OutputStream.WriteAsync(bytes);
    }

    /// <summary>
    /// Static because Serve is static. Continuations run asynchronously, so that completing it
    /// inside the server's handler does not run the waiting test there.
    /// </summary>
    private static TaskCompletionSource sSlowAsked = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly FakeTimeProvider mClock = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Gives the service the fake clock and the defaults before any fetch. "Number" is never
    /// served, so it shows what happens to a key that only has a default.
    /// </summary>
    private async Task<RemoteConfigService> Prepared(string? source, TimeSpan? timeout = null)
    {
        var rc = new RemoteConfigService(source, timeout, mClock);
        Assert.Equal(DependencyStatus.Available, await rc.CheckDependenciesAsync());
        await rc.SetDefaultsAsync(new Dictionary<string, object> { ["GameConfig"] = DEFAULT, ["Number"] = 1.5 });
        return rc;
    }

    /// <summary>
    /// The flag is about the fetch, not the key: /other.json counts as a success and activates
    /// although it holds no GameConfig.
    /// </summary>
    [Theory]
    [InlineData("/config.json", true, REMOTE)]
    [InlineData("/other.json", true, DEFAULT)]          // the server lacks the key: the default stays
    [InlineData("/malformed.json", false, DEFAULT)]
    [InlineData("/number.json", false, DEFAULT)]        // values must be texts
    [InlineData("/array.json", false, DEFAULT)]
    [InlineData("/big.json", false, DEFAULT)]           // over the size limit, announced
    [InlineData("/bigchunked.json", false, DEFAULT)]    // over the size limit, streamed
    [InlineData("/missing.json", false, DEFAULT)]       // 404
    [InlineData("/moved.json", true, REMOTE)]           // a redirect within http is followed
    public async Task Http_fetches_activate_good_answers_and_reject_bad_ones(string path, bool ok, string expected)
    {
        using var rc = await Prepared(mServer.Url(path));
        // Zero is the greatest cache age accepted, so the call has to go to the source.
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        if (ok) await fetch;
        else await Assert.ThrowsAsync<RemoteConfigFetchException>(() => fetch);

        Assert.Equal(ok ? FetchStatus.Success : FetchStatus.Failure, rc.Info.LastFetchStatus);
        Assert.Equal(ok ? FetchFailureReason.None : FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
        Assert.Equal(ok, await rc.ActivateAsync());
        Assert.False(await rc.ActivateAsync());   // nothing new the second time
        Assert.Equal(expected, rc.GetString("GameConfig"));
        // The default was the number 1.5 and is read back as text. It also survives activating an
        // answer that lacks the key.
        Assert.Equal("1.5", rc.GetString("Number"));
        Assert.Equal("", rc.GetString("Absent"));
    }

    [Theory]
    [InlineData("ftp", "which is not http or https; not followed")]
    [InlineData("file", "which is not http or https; not followed")]
    [InlineData("loop", "redirects more than 3 times")]
    [InlineData("nowhere", "redirects without saying where to")]
    public async Task Redirects_lead_only_to_http_or_https_and_a_refused_one_says_why(string kind, string logged)
    {
        // Something listening where the ftp redirect points: it must never hear from the fetch.
        var ftp = new TcpListener(IPAddress.Loopback, 0);
        ftp.Start();
        // Port 0 lets the system choose a free port, so the real one is known only after Start.
        int ftpPort = ((IPEndPoint)ftp.LocalEndpoint).Port;
        int requests = 0;
        using var server = new HttpTestServer(ctx =>
        {
            // Requests can be handled on other threads than the test's, so the count is raised
            // atomically.
            Interlocked.Increment(ref requests);
            ctx.Response.StatusCode = 302;
            string? to = kind switch
            {
                "ftp" => $"ftp://127.0.0.1:{ftpPort}/config.json",
                "file" => "file:///etc/hostname",
                "loop" => "/again",
                _ => null,
            };
            // For "nowhere" the 302 goes out with no Location header at all.
            if (to != null) ctx.Response.AddHeader("Location", to);
            return Task.CompletedTask;
        });
        try
        {
            using var rc = await Prepared(server.Url("/start"));
            await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));
            Assert.True(mLog.Contains(logged), string.Join(" / ", mLog.Lines.Select(l => l.Message)));
            Assert.Equal(DEFAULT, rc.GetString("GameConfig"));
            // No connection is waiting at the listener, so the ftp address was not even contacted.
            Assert.False(ftp.Pending());
            // The loop case makes the first request and follows three redirects, which is four
            // requests; the fourth redirect is refused. The other kinds stop at the first answer.
            Assert.Equal(kind == "loop" ? 4 : 1, requests);
        }
        finally
        {
            ftp.Stop();
        }
    }

    [Fact]
    public async Task A_429_answer_throttles_until_its_retry_time()
    {
        using var rc = await Prepared(mServer.Url("/throttle.json"));
        // The fake clock stands still during the fetch, so the end time can be compared exactly:
        // start plus the 120 seconds of Retry-After.
        var start = mClock.GetUtcNow().UtcDateTime;
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, rc.Info.LastFetchFailureReason);
        Assert.Equal(start.AddSeconds(120), rc.Info.ThrottledEndTime);
        // Kept as a baseline, so the checks below count only requests made after the first fetch.
        int asked = mServer.Requests;

        // Within the time the server named, no request goes out.
        mClock.Advance(TimeSpan.FromSeconds(119));
        // At 119 of 120 seconds the fetch is refused locally, yet it throws and reports Throttled
        // just as if the server had said so.
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, rc.Info.LastFetchFailureReason);
        Assert.Equal(asked, mServer.Requests);

        // After it, the next fetch asks again (and is throttled anew from then).
        mClock.Advance(TimeSpan.FromSeconds(2));
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));
        Assert.Equal(asked + 1, mServer.Requests);
        // The second request went out at 119 + 2 = 121 seconds, and its own 120 seconds count from
        // there, which gives 241.
        Assert.Equal(start.AddSeconds(241), rc.Info.ThrottledEndTime);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_in_time_fails_the_fetch()
    {
        using var rc = await Prepared(mServer.Url("/slow.json"), TimeSpan.FromSeconds(5));
        // Replaced before the fetch starts, so a signal left from an earlier request cannot end
        // the wait below too soon.
        sSlowAsked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        // Waits until the server has the request, so the failure that follows comes from a missing
        // answer and not from a failed connection.
        await sSlowAsked.Task;
        Assert.False(fetch.IsCompleted);
        // Reaches the five-second limit on the fake clock at once, long before the server's real
        // 30-second delay ends.
        mClock.Advance(TimeSpan.FromSeconds(5));
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => fetch);
        Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
        Assert.True(mLog.Contains("within 5 s"));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/config.json", "unsupported source scheme 'ftp'")]
    [InlineData("gopher://example/x", "unsupported source scheme 'gopher'")]
    [InlineData(null, "no source set")]
    [InlineData("  ", "no source set")]
    public async Task Unsupported_or_missing_sources_fail_as_errors(string? source, string logged)
    {
        using var rc = await Prepared(source);
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => rc.FetchAsync(TimeSpan.Zero));
        // Compares the whole state: the reason is Error, and the throttle end stays at
        // DateTime.MinValue because no server asked for a pause.
        Assert.Equal(new FetchInfo(FetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue), rc.Info);
        Assert.True(mLog.Contains(logged));
        Assert.Equal(DEFAULT, rc.GetString("GameConfig"));
    }

    [Fact]
    public async Task A_local_file_or_file_url_is_a_source_and_a_fresh_cache_skips_the_read()
    {
        var dir = Directory.CreateTempSubdirectory("coilarena-rc-").FullName;
        try
        {
            var file = Path.Combine(dir, "remote.json");
            File.WriteAllText(file, "{\"GameConfig\":\"first\"}");
            // The same file is used as a plain path and as a file URL. Each pass has its own
            // service, so no cache carries over.
            foreach (var source in new[] { file, new Uri(file).AbsoluteUri })
            {
                using var rc = await Prepared(source);
                await rc.FetchAsync(TimeSpan.Zero);
                Assert.True(await rc.ActivateAsync());
                Assert.Equal("first", rc.GetString("GameConfig"));

                File.WriteAllText(file, "{\"GameConfig\":\"second\"}");
                mClock.Advance(TimeSpan.FromMinutes(59));
                // The cached values are 59 minutes old and up to an hour is accepted, so the fetch
                // succeeds without seeing "second", and there is nothing new to activate.
                await rc.FetchAsync(TimeSpan.FromHours(1));   // cached
                Assert.False(await rc.ActivateAsync());
                mClock.Advance(TimeSpan.FromMinutes(1));
                // The age is now exactly one hour, which already counts as too old.
                await rc.FetchAsync(TimeSpan.FromHours(1));   // an hour old: read again
                Assert.True(await rc.ActivateAsync());
                Assert.Equal("second", rc.GetString("GameConfig"));
                // Puts the first content back, since the next pass expects to read "first" again.
                File.WriteAllText(file, "{\"GameConfig\":\"first\"}");
            }

            // A path with no file behind it must fail as a fetch error, not let a file exception
            // through.
            using var missing = await Prepared(Path.Combine(dir, "absent.json"));
            await Assert.ThrowsAsync<RemoteConfigFetchException>(() => missing.FetchAsync(TimeSpan.Zero));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
