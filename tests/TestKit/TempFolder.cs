namespace CoilArena.TestKit;

/// <summary>A fresh folder under the system's temporary one, deleted with what it holds on disposal.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "coilarena-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a leftover temp folder harms nothing */ }
        catch (UnauthorizedAccessException) { }
    }
}
