/*
 * Swallows analytics and attribution calls in empty methods: no argument is read, so even a null
 * passes, and with no state kept the shared Instance can serve several threads at once.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilArena.Host.Services;

/// <summary>Drops everything: the state before the host has a data folder.</summary>
public sealed class NullAnalyticsService : IAnalyticsService, IAttributionService
{
    public static readonly NullAnalyticsService Instance = new();

    public void SetCollectionEnabled(bool enabled) { }
    public void LogEvent(string name) { }
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
    public void TrackEvent(string eventToken) { }
}
