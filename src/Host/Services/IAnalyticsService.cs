using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilArena.Host.Services;

public interface IAnalyticsService
{
    /// <summary>While off, logged events are dropped. On by default.</summary>
    void SetCollectionEnabled(bool enabled);

    void LogEvent(string name);
    /// <summary>The parameters are read during the call: a caller may fill the same list again for its next event.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
