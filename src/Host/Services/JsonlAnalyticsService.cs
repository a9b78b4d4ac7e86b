using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilArena.Host.Services;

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
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly IReadOnlyList<AnalyticsParameter> None = Array.Empty<AnalyticsParameter>();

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
        mJson = new Utf8JsonWriter(mBuffer, WriterOptions);
    }

    public string Path { get; }

    public void SetCollectionEnabled(bool enabled) => mCollecting = enabled;

    public void LogEvent(string name) => LogEvent(name, None);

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
        Append("attribution", eventToken, None);
    }

    private void Append(string kind, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (mLock)
        {
            if (mDisposed) return;
            mBuffer.Clear();
            mJson.Reset(mBuffer);
            mJson.WriteStartObject();
            // The stamp of Log.Stamp, formatted in place: an event in play writes its line without a new text.
            Span<char> stamp = stackalloc char[32];
            mTime.GetUtcNow().UtcDateTime.TryFormat(stamp, out int length, Log.STAMP_FORMAT, CultureInfo.InvariantCulture);
            mJson.WriteString("time", stamp[..length]);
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
