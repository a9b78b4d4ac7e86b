/*
 * Log.Write calls the sinks one at a time, under its lock.
 */
using System.Globalization;

namespace CoilArena.Host.Core;

public interface ILogSink
{
    void Write(DateTime utc, LogLevel level, string message);
}
