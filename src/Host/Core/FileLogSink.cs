using System.Globalization;

namespace CoilArena.Host.Core;

/// <summary>
/// The log file. A file that cannot be written (a folder in its place, a full disk) is reported once on stderr and
/// tried again later; the game goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly AppendFile mFile;

    public FileLogSink(string path, TimeProvider? time = null, TimeSpan? retryAfter = null)
    {
        mFile = new AppendFile(path, static m => ReportOnStderr(m), time) { RetryAfter = retryAfter ?? AppendFile.DefaultRetryAfter };
    }

    public string Path => mFile.Path;

    public void Write(DateTime utc, LogLevel level, string message)
    {
        lock (mFile) mFile.WriteLine(Log.Format(utc, level, message));
    }

    private static void ReportOnStderr(string message)
    {
        try { Console.Error.WriteLine(Log.Format(Log.Clock.GetUtcNow().UtcDateTime, LogLevel.Warning, $"The log: {message}")); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (mFile) mFile.Dispose();
    }
}
