using System.Text.Json;

namespace CoilArena.Host;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

public enum FetchStatus { None, Success, Failure, Pending }

public enum FetchFailureReason { None, Throttled, Error }

public readonly record struct FetchInfo(FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);

/// <summary>Remote values by key: registered defaults, fetched values, and the activation that makes them live.</summary>
public interface IRemoteConfigService
{
    Task<DependencyStatus> CheckDependenciesAsync();
    Task SetDefaultsAsync(IDictionary<string, object> defaults);
    Task FetchAsync(TimeSpan cacheExpiration);
    Task<bool> ActivateAsync();
    string GetString(string key);
    FetchInfo Info { get; }
}

/// <summary>
/// Reads the remote values from a setting: an http(s) URL or a local file holding a JSON object of texts
/// ({"GameConfig":"&lt;json text&gt;"}). No source means the fetch fails as offline. Responses are limited in
/// size and time; other schemes are refused. Tasks complete on worker threads.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService
{
    public const int MaxBytes = 64 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly string? mSource;
    private readonly object mLock = new();
    private Dictionary<string, string> mDefaults = new(StringComparer.Ordinal);
    private Dictionary<string, string>? mFetched;
    private Dictionary<string, string>? mActive;
    private FetchInfo mInfo = new(FetchStatus.None, FetchFailureReason.None, default);

    public RemoteConfigService(string? source) => mSource = string.IsNullOrWhiteSpace(source) ? null : source;

    /// <summary>What a readiness check reports; a test can make the services unusable.</summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    public FetchInfo Info { get { lock (mLock) return mInfo; } }

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(() => Dependencies);

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in defaults) copy[k] = v?.ToString() ?? "";
        return Task.Run(() => { lock (mLock) mDefaults = copy; });
    }

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(async () =>
    {
        _ = cacheExpiration; // every fetch asks the source
        try
        {
            string body = await ReadSourceAsync().ConfigureAwait(false);
            var values = Parse(body);
            lock (mLock)
            {
                mFetched = values;
                mInfo = new FetchInfo(FetchStatus.Success, FetchFailureReason.None, default);
            }
        }
        catch (Exception e) when (e is RemoteConfigException or IOException or HttpRequestException or TaskCanceledException
                                      or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote configuration not fetched: {e.Message}");
            lock (mLock) mInfo = new FetchInfo(FetchStatus.Failure, FetchFailureReason.Error, default);
            throw;
        }
    });

    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (mLock)
        {
            if (mFetched == null) return false;
            bool changed = mActive == null || !SameAs(mActive, mFetched);
            mActive = mFetched;
            return changed;
        }
    });

    public string GetString(string key)
    {
        lock (mLock)
        {
            if (mActive != null && mActive.TryGetValue(key, out var v)) return v;
            return mDefaults.TryGetValue(key, out var d) ? d : "";
        }
    }

    private static bool SameAs(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }

    private async Task<string> ReadSourceAsync()
    {
        if (mSource == null) throw new RemoteConfigException("offline: no remote configuration source is set");
        if (Uri.TryCreate(mSource, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            using var http = new HttpClient { Timeout = Timeout, MaxResponseContentBufferSize = MaxBytes };
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new RemoteConfigException($"{uri} answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxBytes) throw new RemoteConfigException($"{uri} sent more than {MaxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            return await ReadLimited(stream).ConfigureAwait(false);
        }
        string path = mSource;
        if (Uri.TryCreate(mSource, UriKind.Absolute, out var fileUri))
        {
            if (fileUri.Scheme != "file") throw new RemoteConfigException($"unsupported remote configuration source '{fileUri.Scheme}:' (http, https or a file)");
            path = fileUri.LocalPath;
        }
        var info = new FileInfo(path);
        if (!info.Exists) throw new RemoteConfigException($"no file '{path}'");
        if (info.Length > MaxBytes) throw new RemoteConfigException($"'{path}' is larger than {MaxBytes} bytes");
        await using var fs = info.OpenRead();
        return await ReadLimited(fs).ConfigureAwait(false);
    }

    private static async Task<string> ReadLimited(Stream s)
    {
        var buffer = new byte[MaxBytes + 1];
        int total = 0;
        using var cts = new CancellationTokenSource(Timeout);
        while (total < buffer.Length)
        {
            int n = await s.ReadAsync(buffer.AsMemory(total), cts.Token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxBytes) throw new RemoteConfigException($"the remote configuration is larger than {MaxBytes} bytes");
        return System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>A JSON object whose values are texts (other values are kept as their JSON text).</summary>
    public static Dictionary<string, string> Parse(string body)
    {
        using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new RemoteConfigException("the remote configuration is not a JSON object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return values;
    }
}

public sealed class RemoteConfigException(string message) : Exception(message);
