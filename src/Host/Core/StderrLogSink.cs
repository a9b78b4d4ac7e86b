/*
 * Writes log entries at or above a threshold, Warning unless set at construction, to standard
 * error.
 */
using System.Globalization;

namespace CoilArena.Host.Core;

public sealed class StderrLogSink : ILogSink
{
    public LogLevel MinLevel { get; init; } = LogLevel.Warning;

    public void Write(DateTime utc, LogLevel level, string message)
    {
        if (level >= MinLevel) Console.Error.WriteLine(Log.Format(utc, level, message));
    }
}
