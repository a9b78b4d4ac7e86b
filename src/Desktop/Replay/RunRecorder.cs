using System.Globalization;
using System.Numerics;

namespace CoilArena.Desktop.Replay;

/// <summary>
/// Writes the run into a recording as it goes: before each frame the input the frame will consume (commands as they
/// happen, then the queued pointer events and any change of screen size) and its frame time; after it, what the
/// frame observed from outside, a mark where a match began, and every <see cref="FINGERPRINT_EVERY"/> frames the
/// world's fingerprint, which also flushes the file so a crash keeps all but the last second.
/// </summary>
public sealed class RunRecorder : IArrivalRecorder, IDisposable
{
    public const int FINGERPRINT_EVERY = 60;

    /// <summary>How many recordings <c>replays/</c> keeps; the oldest go first.</summary>
    public const int KEEP = 20;

    public const string FOLDER = "replays";
    public const string EXTENSION = ".coilrec";

    private readonly RecordingWriter mWriter;
    private readonly Action<RecordingWriter, PointerPhase, Vector2, int, SceneObject?> mWritePointer = WritePointer;
    private Vector2 mScreen;

    private RunRecorder(string path, RecordingWriter writer, Vector2 screen)
    {
        Path = path;
        mWriter = writer;
        mScreen = screen;
    }

    public string Path { get; }
    public long Frames => mWriter.Frames;

    /// <summary>The frame (0-based) on which the last match began; 0 before any.</summary>
    public int LastMatchStart { get; private set; }

    /// <summary>The screen size of the last recorded frame.</summary>
    public Vector2 Screen => mScreen;

    /// <summary>
    /// Starts a recording at <paramref name="path"/>, or when none is given a new file in the data folder's
    /// <c>replays/</c> (then only the newest <see cref="KEEP"/> stay).
    /// </summary>
    public static RunRecorder Start(string dataDir, string? path, RecordingHeader header, DateTime now)
    {
        bool own = path == null;
        if (own)
        {
            var folder = System.IO.Path.Combine(dataDir, FOLDER);
            Directory.CreateDirectory(folder);
            path = UniquePath(folder, now, header.Seed);
        }
        else
        {
            path = System.IO.Path.GetFullPath(path!);
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var recorder = new RunRecorder(path, new RecordingWriter(file, header), header.ScreenSize);
        if (own) Prune(System.IO.Path.GetDirectoryName(path)!, KEEP);
        return recorder;
    }

    private static string UniquePath(string folder, DateTime now, int seed)
    {
        string stem = string.Create(CultureInfo.InvariantCulture, $"{now:yyyyMMdd-HHmmss-fff}-seed{seed}");
        string path = System.IO.Path.Combine(folder, stem + EXTENSION);
        for (int i = 2; File.Exists(path); i++) path = System.IO.Path.Combine(folder, $"{stem}-{i}{EXTENSION}");
        return path;
    }

    /// <summary>Deletes all but the newest <paramref name="keep"/> recordings of the folder (by name: names start with the time).</summary>
    public static void Prune(string folder, int keep)
    {
        var files = Directory.GetFiles(folder, "*" + EXTENSION);
        if (files.Length <= keep) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not delete the old recording '{files[i]}': {e.Message}"); }
        }
    }

    public void Command(string name) => mWriter.Command(name);

    public void Mark(string name)
    {
        mWriter.Mark(name);
        if (name == "match") LastMatchStart = (int)Math.Max(0, mWriter.Frames - 1);
    }

    public void BeforeStep(Engine engine, float dt)
    {
        var screen = engine.Ui.ScreenSize;
        if (screen != mScreen)
        {
            mScreen = screen;
            mWriter.Screen(screen);
        }
        engine.Ui.VisitQueued(mWriter, mWritePointer);
        mWriter.Frame(dt);
    }

    /// <summary>After the step; <paramref name="fingerprint"/> is asked for only on the frames that keep one.</summary>
    public void AfterStep(Func<ulong> fingerprint)
    {
        if (mWriter.Frames % FINGERPRINT_EVERY != 0) return;
        mWriter.Fingerprint(fingerprint());
        mWriter.Flush();
    }

    public void End(ulong fingerprint) => mWriter.End(fingerprint);

    void IArrivalRecorder.Arrival(string name, int value) => mWriter.Arrival(name, value);
    void IArrivalRecorder.Text(string name, string text) => mWriter.Text(name, text);

    private static void WritePointer(RecordingWriter w, PointerPhase phase, Vector2 position, int id, SceneObject? target) =>
        w.Pointer(phase, position, id, target?.Id ?? 0);

    public void Dispose() => mWriter.Dispose();
}
