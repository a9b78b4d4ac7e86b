using System.Globalization;
using System.Text;

namespace CoilArena.Host;

public enum AnalyticsParameterKind { Text, Int, Double }

/// <summary>One named value of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsParameterKind Kind, string TextValue, long IntValue, double DoubleValue)
{
    public static AnalyticsParameter Text(string name, string value) => new(name, AnalyticsParameterKind.Text, value, 0, 0);
    public static AnalyticsParameter Int(string name, long value) => new(name, AnalyticsParameterKind.Int, "", value, 0);
    public static AnalyticsParameter Double(string name, double value) => new(name, AnalyticsParameterKind.Double, "", 0, value);
}

public interface IAnalyticsService
{
    void SetCollectionEnabled(bool enabled);
    void LogEvent(string name);
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

public interface IAttributionService
{
    void TrackEvent(string eventToken);
}

/// <summary>
/// Appends every event as one JSON line: {"time":..,"kind":"analytics"|"attribution","name":..,"params":[..]}.
/// Thread-safe; each line is flushed as it is written. Without a file it drops events.
/// </summary>
public sealed class JsonlAnalyticsService : IAnalyticsService, IAttributionService, IDisposable
{
    private readonly object mLock = new();
    private readonly StreamWriter? mWriter;
    private static readonly IReadOnlyList<AnalyticsParameter> sNone = Array.Empty<AnalyticsParameter>();

    public JsonlAnalyticsService(string? path)
    {
        if (path == null) return;
        mWriter = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public bool CollectionEnabled { get; private set; }
    public int Count { get; private set; }

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name) => Write("analytics", name, sNone);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Write("analytics", name, parameters);

    public void TrackEvent(string eventToken) => Write("attribution", eventToken, sNone);

    private void Write(string kind, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var sb = new StringBuilder(128);
        sb.Append("{\"time\":");
        JsonText.AppendString(sb, DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        sb.Append(",\"kind\":");
        JsonText.AppendString(sb, kind);
        sb.Append(",\"name\":");
        JsonText.AppendString(sb, name);
        sb.Append(",\"params\":[");
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\":");
            JsonText.AppendString(sb, p.Name);
            switch (p.Kind)
            {
                case AnalyticsParameterKind.Int:
                    sb.Append(",\"type\":\"int\",\"value\":").Append(p.IntValue.ToString(CultureInfo.InvariantCulture));
                    break;
                case AnalyticsParameterKind.Double:
                    sb.Append(",\"type\":\"double\",\"value\":");
                    sb.Append(double.IsFinite(p.DoubleValue) ? p.DoubleValue.ToString("R", CultureInfo.InvariantCulture) : "null");
                    break;
                default:
                    sb.Append(",\"type\":\"text\",\"value\":");
                    JsonText.AppendString(sb, p.TextValue);
                    break;
            }
            sb.Append('}');
        }
        sb.Append("]}");
        lock (mLock)
        {
            Count++;
            try { mWriter?.WriteLine(sb.ToString()); }
            catch (IOException e) { Log.Warning($"Analytics event '{name}' not written: {e.Message}"); }
        }
    }

    public void Dispose()
    {
        lock (mLock) mWriter?.Dispose();
    }
}

internal static class JsonText
{
    public static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
