/*
 * Collects each line's level and text under one lock, dropping the time stamp.
 */
using System.Globalization;

namespace CoilArena.Host.Core;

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
        // A copy made under the lock, so a caller can walk it while other threads log.
        get { lock (mLines) return mLines.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (mLines) return mLines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
    }
}
