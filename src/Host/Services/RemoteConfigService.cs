/*
 * Fetches a set of named texts, holds it back until it is activated, and answers look-ups from the
 * activated set first and the defaults second. FetchCore decides under the lock whether to go on,
 * calls Load without the lock, then stores the result. Load picks ReadFile or GetHttp and hands
 * the bytes to Parse; expected failures come back as an Outcome, which FetchCore turns into Info,
 * a log line and an exception. New values show only after FetchAsync and then ActivateAsync have
 * completed. mLock guards the dictionaries, the new-values flag, the last success time and the
 * info.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace CoilArena.Host.Services;

/// <summary>
/// Remote configuration read from a source given on the command line: an http or https URL, a file: URL or a local
/// file path, holding a JSON object of string values such as <c>{"GameConfig":"{...}"}</c>. No source means offline:
/// every fetch fails with reason Error. Other URL schemes fail with a warning. Bodies are limited to
/// <see cref="MAX_BODY_BYTES"/> while they are read, and a request or a file read to <see cref="Timeout"/>; a body that
/// is not such an object fails the fetch. Files must be regular files (a pipe or a device could block or never end);
/// redirects are followed only to http and https, at most <see cref="MAX_REDIRECTS"/> of them.
/// An HTTP 429 answer throttles further fetches until its Retry-After time (60 s without one).
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService, IDisposable
{
    /// <summary>
    /// Inclusive: a body of exactly 65536 bytes passes, one of 65537 fails.
    /// </summary>
    public const int MAX_BODY_BYTES = 64 * 1024;
    public const int MAX_REDIRECTS = 3;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Held only for short state changes, never across an await or a log call, so GetString and
    /// Info do not wait for a slow source.
    /// </summary>
    private readonly object mLock = new();
    /// <summary>
    /// Created by the first HTTP request, so an offline or file source never makes a client.
    /// </summary>
    private readonly Lazy<HttpClient> mHttp;
    private Dictionary<string, string> mDefaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Activation shares the fetched dictionary instead of copying it; that works because a stored
    /// set is only replaced, never edited.
    /// </summary>
    private Dictionary<string, string>? mActivated;
    private Dictionary<string, string>? mFetched;
    /// <summary>
    /// True from a successful download until its activation, so a second ActivateAsync on the same
    /// set answers false.
    /// </summary>
    private bool mFetchedIsNew;
    private DateTime mLastSuccessUtc = DateTime.MinValue;
    private FetchInfo mInfo = new(FetchStatus.NotFetched, FetchFailureReason.None, DateTime.MinValue);

    private readonly TimeProvider mTime;

    /// <param name="time">The clock of the throttling, the cache age and the request timeout.</param>
    public RemoteConfigService(string? source, TimeSpan? timeout = null, TimeProvider? time = null)
    {
        mTime = time ?? TimeProvider.System;
        // Blank text counts as no source, which Load reports as offline.
        Source = string.IsNullOrWhiteSpace(source) ? null : source.Trim();
        Timeout = timeout ?? DefaultTimeout;
        // Also rejects Timeout.InfiniteTimeSpan, which is -1 ms, so a fetch cannot be given an
        // endless limit.
        if (Timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "The fetch timeout must be positive.");
        // Automatic redirects are off so that GetHttp can check the scheme and the number of hops
        // itself.
        mHttp = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,   // the fetch's own token limits the whole exchange
            MaxResponseContentBufferSize = MAX_BODY_BYTES,
        });
    }

    public string? Source { get; }
    public TimeSpan Timeout { get; }

    private DateTime UtcNow => mTime.GetUtcNow().UtcDateTime;

    public FetchInfo Info
    {
        get { lock (mLock) return mInfo; }
    }

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        // Copied on the caller's thread before the task starts, so later edits to the passed
        // dictionary have no effect. Numbers use the invariant culture: 1.5 becomes "1.5" even
        // where the system writes a decimal comma.
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
            copy[key] = value switch
            {
                null => "",
                string s => s,
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
        // Replaces the earlier defaults as a whole; keys missing from the new set are gone.
        return Task.Run(() => { lock (mLock) mDefaults = copy; });
    }

    /// <summary>
    /// Task.Run unwraps the inner task, so awaiting the result waits for the whole fetch and
    /// rethrows its RemoteConfigFetchException.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() => FetchCore(cacheExpiration));

    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (mLock)
        {
            // False both before the first successful fetch and when the latest set is already
            // active. A fetch answered from the cache does not raise the flag.
            if (!mFetchedIsNew || mFetched == null) return false;
            mActivated = mFetched;
            mFetchedIsNew = false;
            return true;
        }
    });

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            // The fallback is per key: an activated set holding only A still leaves B to the
            // defaults.
            if (mActivated != null && mActivated.TryGetValue(key, out var v)) return v;
            return mDefaults.TryGetValue(key, out var d) ? d : "";
        }
    }

    public void Dispose()
    {
        // Reading Value on an unused Lazy would create a client just to dispose it.
        if (mHttp.IsValueCreated) mHttp.Value.Dispose();
    }

    private async Task FetchCore(TimeSpan cacheExpiration)
    {
        var now = UtcNow;
        lock (mLock)
        {
            // While the end time lies ahead, the fetch fails without touching the source. The with
            // expression keeps the reason and the end time, so the next call is refused too; a
            // fresh FetchInfo here would lift the throttle.
            if (mInfo.LastFetchFailureReason == FetchFailureReason.Throttled && now < mInfo.ThrottledEndTime)
            {
                mInfo = mInfo with { LastFetchStatus = FetchStatus.Failure };
                throw new RemoteConfigFetchException("Remote configuration fetches are throttled.");
            }
            // A zero or negative expiry skips the cache. With 60 s, a success 59 s ago is reused
            // and one exactly 60 s ago is fetched again.
            if (cacheExpiration > TimeSpan.Zero && mFetched != null && now - mLastSuccessUtc < cacheExpiration)
            {
                mInfo = new FetchInfo(FetchStatus.Success, FetchFailureReason.None, DateTime.MinValue);
                return;
            }
            mInfo = new FetchInfo(FetchStatus.Pending, FetchFailureReason.None, DateTime.MinValue);
        }

        var outcome = await Load().ConfigureAwait(false);
        lock (mLock)
        {
            if (outcome.Values != null)
            {
                mFetched = outcome.Values;
                mFetchedIsNew = true;
                // Read again after the download, so the cache age counts from when the values
                // arrived, not from when the fetch began.
                mLastSuccessUtc = UtcNow;
                mInfo = new FetchInfo(FetchStatus.Success, FetchFailureReason.None, DateTime.MinValue);
                return;
            }
            // A failure leaves the fetched and activated sets and the last success time alone, so
            // earlier values stay usable.
            mInfo = new FetchInfo(FetchStatus.Failure, outcome.Reason, outcome.ThrottledUntil);
        }
        if (outcome.Offline) Log.Info(outcome.Message);
        else Log.Warning(outcome.Message);
        throw new RemoteConfigFetchException(outcome.Message);
    }

    /// <summary>
    /// Values decides the case: non-null is success, null is a failure explained by the other
    /// members. Offline only selects the log level.
    /// </summary>
    private readonly record struct Outcome(
        Dictionary<string, string>? Values, FetchFailureReason Reason, DateTime ThrottledUntil, string Message, bool Offline);

    private static Outcome Fail(string message) => new(null, FetchFailureReason.Error, DateTime.MinValue, message, false);

    private async Task<Outcome> Load()
    {
        if (Source == null)
            return new Outcome(null, FetchFailureReason.Error, DateTime.MinValue, "Remote configuration: no source set, working offline.", true);

        string? path = null;
        Uri? url = null;
        // Text that is not an absolute URI, such as config.json, is taken as a path relative to
        // the current directory.
        if (Uri.TryCreate(Source, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) url = uri;
            else if (uri.IsFile) path = uri.LocalPath;
            else return Fail($"Remote configuration: unsupported source scheme '{uri.Scheme}'; use http, https or a file.");
        }
        else
        {
            path = Path.GetFullPath(Source);
        }

        try
        {
            // One token limits connection, redirects and body together, so several slow hops
            // cannot each use up the full timeout. It runs on mTime, so a substituted clock drives
            // it too.
            using var cts = new CancellationTokenSource(Timeout, mTime);
            byte[]? body;
            if (url != null)
            {
                var (bytes, failure) = await GetHttp(url, cts.Token).ConfigureAwait(false);
                if (failure is { } f) return f;
                body = bytes!;
            }
            else
            {
                var (bytes, failure) = await ReadFile(path!, cts.Token).ConfigureAwait(false);
                if (failure is { } f) return f;
                body = bytes!;
            }
            return Parse(body);
        }
        catch (OperationCanceledException)
        {
            // The client's own timeout is infinite, so a cancellation arriving here means the
            // token above ran out.
            return Fail($"Remote configuration: no answer from '{Shorten(Source!)}' within {Timeout.TotalSeconds:0.###} s.");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            return Fail($"Remote configuration: could not read '{Shorten(Source!)}': {e.Message}");
        }
    }

    /// <summary>
    /// A regular file, read on a worker under the fetch's time limit (an open or read that hangs leaves the fetch at
    /// the limit) and never past <see cref="MAX_BODY_BYTES"/>, whatever the file claims its length to be.
    /// </summary>
    private static async Task<(byte[]? Body, Outcome? Failure)> ReadFile(string path, CancellationToken token)
    {
        if (!File.Exists(path)) return (null, Fail(Directory.Exists(path)
            ? $"Remote configuration: '{Shorten(path)}' is a folder, not a file."
            : $"Remote configuration: file '{Shorten(path)}' not found."));
        if (!FileKind.IsRegularFile(path))
            return (null, Fail($"Remote configuration: '{Shorten(path)}' is not a regular file (a pipe, socket or device); only files are read."));
        // Opening and reading are synchronous and may not react to the token, so they run on a
        // worker; WaitAsync below ends the wait at the limit even if the worker is still stuck.
        // The worker owns the stream and closes it when it gets free.
        var read = Task.Run(() =>
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            return ReadLimited(stream, token);
        }, token);
        int total;
        byte[] buffer;
        (buffer, total) = await read.WaitAsync(token).ConfigureAwait(false);
        if (total > MAX_BODY_BYTES) return (null, Fail($"Remote configuration: '{Shorten(path)}' is larger than {MAX_BODY_BYTES} bytes."));
        return (buffer.AsSpan(0, total).ToArray(), null);
    }

    private static (byte[] Buffer, int Total) ReadLimited(Stream stream, CancellationToken token)
    {
        // One byte more than allowed: a full buffer proves the file too large without reading the
        // rest of it.
        var buffer = new byte[MAX_BODY_BYTES + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            token.ThrowIfCancellationRequested();
            // A read may return fewer bytes than asked for; only 0 means the end.
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        return (buffer, total);
    }

    private async Task<(byte[]? Body, Outcome? Failure)> GetHttp(Uri url, CancellationToken token)
    {
        var response = await mHttp.Value.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        // The counter holds the hops already followed: redirects met at 0, 1 and 2 are followed,
        // and a fourth, met at 3, fails.
        for (int redirects = 0; IsRedirect(response.StatusCode); redirects++)
        {
            var location = response.Headers.Location;
            response.Dispose();
            if (location == null) return (null, Fail($"Remote configuration: '{Shorten(url.OriginalString)}' redirects without saying where to."));
            // A relative target is resolved against the current hop, so /b stays on the same host.
            var next = location.IsAbsoluteUri ? location : new Uri(url, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                return (null, Fail($"Remote configuration: '{Shorten(url.OriginalString)}' redirects to '{Shorten(next.OriginalString)}', which is not http or https; not followed."));
            if (redirects == MAX_REDIRECTS)
                return (null, Fail($"Remote configuration: '{Shorten(url.OriginalString)}' redirects more than {MAX_REDIRECTS} times."));
            url = next;
            response = await mHttp.Value.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        // Takes over the final response for every return below; with ResponseHeadersRead its body
        // is still open until it is disposed.
        using var _ = response;
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
        {
            var until = UtcNow + DefaultThrottle;
            // Retry-After comes as seconds or as a date. 120 means two minutes from now; a date is
            // used as it stands, so one in the past blocks nothing.
            var retry = response.Headers.RetryAfter;
            if (retry?.Delta is TimeSpan d) until = UtcNow + d;
            else if (retry?.Date is DateTimeOffset at) until = at.UtcDateTime;
            return (null, new Outcome(null, FetchFailureReason.Throttled, until, $"Remote configuration: '{Shorten(url.OriginalString)}' throttles fetches.", false));
        }
        if (!response.IsSuccessStatusCode)
            return (null, Fail($"Remote configuration: '{Shorten(url.OriginalString)}' answered {(int)response.StatusCode} {response.ReasonPhrase}."));
        // Without a Content-Length the value is null and the comparison false, so the counted read
        // below decides.
        if (response.Content.Headers.ContentLength > MAX_BODY_BYTES)
            return (null, Fail($"Remote configuration: the answer of '{Shorten(url.OriginalString)}' is larger than {MAX_BODY_BYTES} bytes."));

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[MAX_BODY_BYTES + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > MAX_BODY_BYTES)
            return (null, Fail($"Remote configuration: the answer of '{Shorten(url.OriginalString)}' is larger than {MAX_BODY_BYTES} bytes."));
        return (buffer.AsSpan(0, total).ToArray(), null);
    }

    /// <summary>
    /// These are 301, 302, 303, 307 and 308. Another 3xx code, such as 304, ends as a failed answer
    /// in GetHttp.
    /// </summary>
    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    private Outcome Parse(byte[] body)
    {
        try
        {
            // Nesting beyond the depth limit raises a JsonException, handled below like any other
            // malformed text. The values are taken out as strings, so they outlive the disposed
            // document.
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Fail($"Remote configuration: '{Shorten(Source!)}' does not hold a JSON object.");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // One value of another kind, null included, rejects the whole set, so a fetch
                // never stores part of one.
                if (p.Value.ValueKind != JsonValueKind.String)
                    return Fail($"Remote configuration: the value of '{p.Name}' in '{Shorten(Source!)}' is not a text.");
                // The indexer lets the last of several equal names win, where Add would throw.
                values[p.Name] = p.Value.GetString()!;
            }
            return new Outcome(values, FetchFailureReason.None, DateTime.MinValue, "", false);
        }
        catch (JsonException e)
        {
            return Fail($"Remote configuration: '{Shorten(Source!)}' is not valid JSON: {e.Message}");
        }
    }
}
