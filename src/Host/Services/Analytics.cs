using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilArena.Host;

public enum AnalyticsParameterKind { Text = 0, Int = 1, Double = 2 }

/// <summary>One named value of an analytics event: a text, a 64-bit integer or a double.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long intValue, double doubleValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
        TextValue = text;
        IntValue = intValue;
        DoubleValue = doubleValue;
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string? TextValue { get; }
    public long IntValue { get; }
    public double DoubleValue { get; }

    public static AnalyticsParameter FromText(string name, string value) =>
        new(name, AnalyticsParameterKind.Text, value ?? throw new ArgumentNullException(nameof(value)), 0, 0);

    public static AnalyticsParameter FromInt(string name, long value) => new(name, AnalyticsParameterKind.Int, null, value, 0);

    public static AnalyticsParameter FromDouble(string name, double value) => new(name, AnalyticsParameterKind.Double, null, 0, value);

    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Text => $"{Name}=\"{TextValue}\"",
        AnalyticsParameterKind.Int => $"{Name}={IntValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Name}={DoubleValue.ToString("R", CultureInfo.InvariantCulture)}",
    };
}

public interface IAnalyticsService
{
    /// <summary>While off, logged events are dropped. On by default.</summary>
    void SetCollectionEnabled(bool enabled);

    void LogEvent(string name);
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>Milestone events for the attribution partner.</summary>
public interface IAttributionService
{
    void TrackEvent(string eventToken);
}

/// <summary>Drops everything: the state before the host has a data folder.</summary>
public sealed class NullAnalyticsService : IAnalyticsService, IAttributionService
{
    public static readonly NullAnalyticsService Instance = new();

    public void SetCollectionEnabled(bool enabled) { }
    public void LogEvent(string name) { }
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
    public void TrackEvent(string eventToken) { }
}

/// <summary>
/// Appends one JSON object per event to a file:
/// <c>{"time":"2025-01-31T12:00:00.000Z","kind":"analytics","name":"level_win","params":[{"name":"level","type":"text","value":"3"}]}</c>.
/// Attribution events go to the same file with "kind":"attribution" and no parameters. Each line is written and
/// flushed whole under a lock, so events from any thread never interleave. Non-finite doubles, which JSON cannot hold,
/// are written as the strings "NaN", "Infinity" and "-Infinity". A file that cannot be written loses its events with
/// one warning in the log and is tried again later (see <see cref="AppendFile"/>); the game goes on.
/// </summary>
public sealed class JsonlAnalyticsService : IAnalyticsService, IAttributionService, IDisposable
{
    private static readonly JsonWriterOptions sWriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly IReadOnlyList<AnalyticsParameter> sNone = Array.Empty<AnalyticsParameter>();

    private readonly object mLock = new();
    private readonly AppendFile mFile;
    private readonly ArrayBufferWriter<byte> mBuffer = new(512);
    private readonly Utf8JsonWriter mJson;
    private volatile bool mCollecting = true;
    private bool mDisposed;

    private readonly TimeProvider mTime;

    public JsonlAnalyticsService(string path, TimeProvider? time = null, TimeSpan? retryAfter = null)
    {
        mTime = time ?? TimeProvider.System;
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        mFile = new AppendFile(Path, static m => Log.Warning($"Analytics: {m}"), time) { RetryAfter = retryAfter ?? AppendFile.DefaultRetryAfter };
        mJson = new Utf8JsonWriter(mBuffer, sWriterOptions);
    }

    public string Path { get; }

    public void SetCollectionEnabled(bool enabled) => mCollecting = enabled;

    public void LogEvent(string name) => LogEvent(name, sNone);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (!mCollecting) return;
        Append("analytics", name, parameters);
    }

    public void TrackEvent(string eventToken)
    {
        ArgumentNullException.ThrowIfNull(eventToken);
        Append("attribution", eventToken, sNone);
    }

    private void Append(string kind, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (mLock)
        {
            if (mDisposed) return;
            mBuffer.Clear();
            mJson.Reset(mBuffer);
            mJson.WriteStartObject();
            mJson.WriteString("time", mTime.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            mJson.WriteString("kind", kind);
            mJson.WriteString("name", name);
            mJson.WriteStartArray("params");
            for (int i = 0; i < parameters.Count; i++)
            {
                var p = parameters[i];
                mJson.WriteStartObject();
                mJson.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.Text:
                        mJson.WriteString("type", "text");
                        mJson.WriteString("value", p.TextValue);
                        break;
                    case AnalyticsParameterKind.Int:
                        mJson.WriteString("type", "int");
                        mJson.WriteNumber("value", p.IntValue);
                        break;
                    default:
                        mJson.WriteString("type", "double");
                        if (double.IsFinite(p.DoubleValue)) mJson.WriteNumber("value", p.DoubleValue);
                        else mJson.WriteString("value", p.DoubleValue.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                mJson.WriteEndObject();
            }
            mJson.WriteEndArray();
            mJson.WriteEndObject();
            mJson.Flush();
            mBuffer.GetSpan(1)[0] = (byte)'\n';
            mBuffer.Advance(1);
            mFile.WriteLine(mBuffer.WrittenSpan);
        }
    }

    public void Dispose()
    {
        lock (mLock)
        {
            if (mDisposed) return;
            mDisposed = true;
            mJson.Dispose();
            mFile.Dispose();
        }
    }
}
