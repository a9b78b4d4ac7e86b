/*
 * Adds its own in-memory sink to the shared log on construction and answers queries from it, until
 * disposal detaches it.
 */
namespace CoilArena.TestKit;

/// <summary>Catches the log's lines from its making to its disposal.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink mSink = new();

    public LogCapture() => Log.AddSink(mSink);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => mSink.Lines;

    public bool Contains(string text) => mSink.Contains(text);

    public bool Contains(string text, LogLevel level)
    {
        // Text and level must match on the same line; the comparison is ordinal, so case counts.
        foreach (var (l, m) in mSink.Lines)
            if (l == level && m.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Without this the sink would stay registered after the test.
    /// </summary>
    public void Dispose() => Log.RemoveSink(mSink);
}
