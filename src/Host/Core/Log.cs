using System.Globalization;

namespace CoilArena.Host;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

public interface ILogSink
{
    void Write(DateTime utc, LogLevel level, string message);
}

/// <summary>The game's log. Safe to call from worker threads (service continuations log there).</summary>
public static class Log
{
    private static readonly object sLock = new();
    private static readonly List<ILogSink> sSinks = new();

    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>Where the lines' stamps come from.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static void AddSink(ILogSink sink) { lock (sLock) sSinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (sLock) sSinks.Remove(sink); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        var now = Clock.GetUtcNow().UtcDateTime;
        lock (sLock)
        {
            foreach (var s in sSinks)
            {
                try { s.Write(now, level, message); }
                catch (IOException) { /* a full disk must not take the game down */ }
            }
        }
    }

    public static string Format(DateTime utc, LogLevel level, string message) =>
        $"{utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} {LevelName(level)} {message}";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}

public sealed class StderrLogSink : ILogSink
{
    public LogLevel MinLevel { get; init; } = LogLevel.Warning;

    public void Write(DateTime utc, LogLevel level, string message)
    {
        if (level >= MinLevel) Console.Error.WriteLine(Log.Format(utc, level, message));
    }
}

public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter mWriter;

    public FileLogSink(string path)
    {
        mWriter = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
        {
            AutoFlush = true,
        };
    }

    public void Write(DateTime utc, LogLevel level, string message) => mWriter.WriteLine(Log.Format(utc, level, message));

    public void Dispose() => mWriter.Dispose();
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> mLines = new();

    public void Write(DateTime utc, LogLevel level, string message)
    {
        lock (mLines) mLines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (mLines) return mLines.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (mLines) return mLines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
    }
}
