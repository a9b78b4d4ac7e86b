using System.Globalization;

namespace CoilArena.Host.Core;

/// <summary>The game's log. Safe to call from worker threads (service continuations log there).</summary>
public static class Log
{
    private static readonly object SinkLock = new();
    private static readonly List<ILogSink> Sinks = new();

    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>Where the lines' stamps come from.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static void AddSink(ILogSink sink) { lock (SinkLock) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (SinkLock) Sinks.Remove(sink); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>One line: the context, the exception and where it was thrown (the innermost frame of its trace).</summary>
    public static void Exception(Exception e, string context)
    {
        string? at = e.StackTrace?.Split('\n', 2)[0].Trim();
        Write(LogLevel.Error, string.IsNullOrEmpty(at) ? $"{context}: {e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message} ({at})");
    }

    /// <summary>The text with its line breaks turned into spaces: every log message is one line.</summary>
    public static string OneLine(string message)
    {
        if (message.AsSpan().IndexOfAny('\r', '\n') < 0) return message;
        var sb = new System.Text.StringBuilder(message.Length);
        bool lastBreak = false;
        foreach (char c in message)
        {
            bool isBreak = c is '\r' or '\n';
            if (isBreak && !lastBreak) sb.Append(' ');
            else if (!isBreak) sb.Append(c);
            lastBreak = isBreak;
        }
        return sb.ToString().Trim();
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        message = OneLine(message);
        var now = Clock.GetUtcNow().UtcDateTime;
        lock (SinkLock)
        {
            foreach (var s in Sinks)
            {
                // A sink that cannot write reports that itself; the log never takes the game down.
                try { s.Write(now, level, message); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            }
        }
    }

    public static string Format(DateTime utc, LogLevel level, string message) =>
        $"{Stamp(utc)} {LevelName(level)} {message}";

    /// <summary>The time stamp of a log line and of an analytics line: ISO-8601 UTC to the millisecond.</summary>
    public const string STAMP_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string Stamp(DateTime utc) => utc.ToString(STAMP_FORMAT, CultureInfo.InvariantCulture);

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}
