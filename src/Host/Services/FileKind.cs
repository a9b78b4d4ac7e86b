using System.Runtime.InteropServices;

namespace CoilArena.Host.Services;

/// <summary>
/// Whether a path names a regular file. .NET reports pipes and devices as ordinary empty files, and opening a pipe
/// blocks until someone writes to it, so the file type is asked of the system before anything is opened.
/// </summary>
public static class FileKind
{
    private const int AT_FD_CWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int MODE_OFFSET = 28;       // stx_mode in struct statx, the same on every Linux architecture
    private const int TYPE_MASK = 0xF000;     // S_IFMT
    private const int REGULAR = 0x8000;      // S_IFREG

    // glibc by its run-time name first: "libc.so" is a linker script where the development files are installed.
    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxGlibc(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxLibc(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

    private static int Statx(string path, byte[] buffer)
    {
        try
        {
            return StatxGlibc(AT_FD_CWD, path, 0, STATX_TYPE, buffer);
        }
        catch (DllNotFoundException)
        {
            return StatxLibc(AT_FD_CWD, path, 0, STATX_TYPE, buffer);
        }
    }

    /// <summary>
    /// True for a regular file (links followed). Where the system cannot be asked (not Linux, or a C library
    /// without statx) the answer is true, and the caller's time and size limits are what protect it.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        var buffer = new byte[256];
        try
        {
            if (Statx(path, buffer) != 0) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        int mode = BitConverter.ToUInt16(buffer, MODE_OFFSET);
        return (mode & TYPE_MASK) == REGULAR;
    }
}
