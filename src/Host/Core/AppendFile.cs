using System.Text;

namespace CoilArena.Host.Core;

/// <summary>
/// A text file that whole lines are appended to, and that never takes the game down: a failure to open or write
/// (the path is a folder, the disk is full, no permission) is reported once through the fault callback, the line is
/// dropped, and the file is tried again once <see cref="RetryAfter"/> has passed; the callback hears once more when
/// writing works again. Writes are unbuffered, so a failed line is never left pending for a later flush or the
/// close. A file whose last line was torn (by a kill or a full disk) gets a line break before the next line, so
/// every line stays whole. Not thread-safe: callers serialise writes.
/// </summary>
public sealed class AppendFile : IDisposable
{
    public static readonly TimeSpan DefaultRetryAfter = TimeSpan.FromSeconds(10);

    private readonly Action<string> mFault;
    private readonly TimeProvider mTime;
    private FileStream? mStream;
    private bool mFailing;
    private DateTimeOffset mRetryAt;
    private byte[] mBuffer = new byte[256];
    private bool mDisposed;

    /// <param name="path">The file; created when absent.</param>
    /// <param name="fault">Hears a one-line report when the file stops and when it starts working again.</param>
    /// <param name="time">The clock of the retry wait.</param>
    public AppendFile(string path, Action<string> fault, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        mFault = fault ?? throw new ArgumentNullException(nameof(fault));
        mTime = time ?? TimeProvider.System;
    }

    public string Path { get; }

    public TimeSpan RetryAfter { get; init; } = DefaultRetryAfter;

    /// <summary>True while the file cannot be written.</summary>
    public bool IsFailing => mFailing;

    /// <summary>Appends <paramref name="line"/> and a line break; false when the line was dropped.</summary>
    public bool WriteLine(string line)
    {
        int n = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (mBuffer.Length < n) mBuffer = new byte[Math.Max(n, mBuffer.Length * 2)];
        int len = Encoding.UTF8.GetBytes(line, mBuffer);
        mBuffer[len++] = (byte)'\n';
        return WriteLine(mBuffer.AsSpan(0, len));
    }

    /// <summary>Appends UTF-8 bytes that end with a line break; false when they were dropped.</summary>
    public bool WriteLine(ReadOnlySpan<byte> lineWithBreak)
    {
        if (mDisposed) return false;
        if (mStream == null && !TryOpen()) return false;
        try
        {
            mStream!.Write(lineWithBreak);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return false;
        }
        if (mFailing)
        {
            mFailing = false;
            mFault($"{Path} is written again.");
        }
        return true;
    }

    private bool TryOpen()
    {
        if (mFailing && mTime.GetUtcNow() < mRetryAt) return false;
        FileStream? s = null;
        try
        {
            bool torn = EndsTorn();
            // Unbuffered: a failed write is gone, not kept for a flush that would fail again at exit.
            s = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            if (torn) s.WriteByte((byte)'\n');
            mStream = s;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            s?.Dispose();
            Fail(e);
            return false;
        }
    }

    private bool EndsTorn()
    {
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length == 0 || (info.Attributes & FileAttributes.Device) != 0) return false;
        using var r = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        r.Seek(-1, SeekOrigin.End);
        return r.ReadByte() != '\n';
    }

    private void Fail(Exception e)
    {
        CloseStream();
        mRetryAt = mTime.GetUtcNow() + RetryAfter;
        if (mFailing) return;
        mFailing = true;
        mFault($"{Path} cannot be written ({Log.OneLine(e.Message).TrimEnd('.')}); lines are dropped until it can, tried again every {RetryAfter.TotalSeconds:0.#} s.");
    }

    private void CloseStream()
    {
        var s = mStream;
        mStream = null;
        try { s?.Dispose(); }
        catch (IOException) { /* nothing is buffered; a failing close loses nothing */ }
    }

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        CloseStream();
    }
}
