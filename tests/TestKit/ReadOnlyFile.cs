using System.Diagnostics;

namespace CoilArena.TestKit;

/// <summary>
/// Makes a file read-only for this process, also for root (who writes through permission bits): the immutable
/// attribute then. <see cref="Dispose"/> makes it writable again so the test folder can go.
/// </summary>
public sealed class ReadOnlyFile : IDisposable
{
    private readonly string mPath;
    private readonly bool mImmutable;

    private ReadOnlyFile(string path, bool immutable)
    {
        mPath = path;
        mImmutable = immutable;
    }

    /// <summary>Null where the file cannot be made read-only for this process (root without chattr).</summary>
    public static ReadOnlyFile? Make(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, FileAttributes.ReadOnly);
            return new ReadOnlyFile(path, false);
        }
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (Environment.UserName != "root") return new ReadOnlyFile(path, false);
        if (!Chattr("+i", path)) return null;
        return new ReadOnlyFile(path, true);
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr") { ArgumentList = { flag, path }, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (mImmutable) Chattr("-i", mPath);
        if (OperatingSystem.IsWindows()) File.SetAttributes(mPath, FileAttributes.Normal);
        else File.SetUnixFileMode(mPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
