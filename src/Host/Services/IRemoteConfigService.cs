using System.Globalization;
using System.Net;
using System.Text.Json;

namespace CoilArena.Host.Services;

/// <summary>
/// Remote values by key, with registered defaults. All tasks complete on worker threads; a failed fetch faults its task.
/// </summary>
public interface IRemoteConfigService
{
    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>Replaces the defaults. Values are kept as texts (numbers in invariant form).</summary>
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>Fetches the remote values unless a successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The activated value of the key, else its default, else the empty text.</summary>
    string GetString(string key);

    FetchInfo Info { get; }
}
