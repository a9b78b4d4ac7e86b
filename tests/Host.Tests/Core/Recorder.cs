namespace CoilArena.Tests.Core;

/// <summary>Writes every lifecycle moment it receives to a shared list as "label.moment".</summary>
internal class Recorder : Component
{
    public List<string>? Log;
    public string Label = "";
    public int Value;
    public int ValueAtCreate = -1;

    public static Recorder Add(SceneObject obj, List<string> log, string label, int value = 0)
    {
        var r = obj.AddComponent<Recorder>();
        // Set after adding, the way a scene builder fills fields: creation must still see them.
        r.Log = log;
        r.Label = label;
        r.Value = value;
        return r;
    }

    protected internal override void OnCreate()
    {
        ValueAtCreate = Value;
        Write("create");
    }

    protected internal override void OnActivate() => Write("activate");
    protected internal override void OnDeactivate() => Write("deactivate");
    protected internal override void OnFirstFrame() => Write("first");
    protected internal override void OnFrame() => Write("frame");
    protected internal override void OnDestroyed() => Write("destroy");

    protected void Write(string moment) => Log?.Add(Label + "." + moment);
}

/// <summary>Marks its own object for destruction in its creation step, as a duplicate manager does.</summary>
internal sealed class SelfDestroyer : Recorder
{
    protected internal override void OnCreate()
    {
        base.OnCreate();
        SceneObject.Engine.Destroy(SceneObject);
    }
}

internal static class LogExtensions
{
    /// <summary>The entries so far, emptying the list.</summary>
    public static string[] Take(this List<string> log)
    {
        var all = log.ToArray();
        log.Clear();
        return all;
    }

    public static string[] Words(this string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
