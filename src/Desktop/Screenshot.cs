using Raylib_cs;

namespace CoilArena.Desktop;

/// <summary>Saves the frame being drawn as a PNG at a full path.</summary>
public static class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is presented. Returns false when the file could not be written.</summary>
    public static bool Save(string path)
    {
        // raylib's own screenshot call keeps only the file name; read the screen ourselves instead.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) return false;
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A fresh file name in <paramref name="folder"/> for the screenshot key.</summary>
    public static string NextPath(string folder, DateTime utc) =>
        Path.Combine(folder, $"screenshot-{utc:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>raylib's own F12 captures ("screenshot000.png" and on) written into <paramref name="folder"/> since
    /// <paramref name="sinceUtc"/>: the game writes its own, so these are strays.</summary>
    public static void RemoveLibraryCaptures(string folder, DateTime sinceUtc)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "screenshot???.png"))
                if (File.GetLastWriteTimeUtc(path) >= sinceUtc) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A stray capture could not be removed: {e.Message}");
        }
    }

    public static void SaveInto(Func<string> folder)
    {
        try
        {
            var dir = folder();
            Directory.CreateDirectory(dir);
            var path = NextPath(dir, DateTime.UtcNow);
            if (Save(path)) Log.Info($"Screenshot saved to {path}");
            else Log.Warning($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot failed: {e.Message}");
        }
    }
}
