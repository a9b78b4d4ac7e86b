namespace CoilArena.Host.Core;

/// <summary>
/// A static event channel: publishers own one, subscribers add handlers, a raise calls every handler in
/// subscription order and does nothing when nobody listens. Raising never allocates.
/// A throwing handler ends the raise; the caller's frame step logs it.
/// </summary>
public abstract class ChannelBase
{
    private static readonly List<WeakReference<ChannelBase>> All = new();

    protected ChannelBase(string name)
    {
        Name = name;
        lock (All) All.Add(new WeakReference<ChannelBase>(this));
    }

    public string Name { get; }
    public abstract int Count { get; }
    public bool HasSubscribers => Count > 0;
    public abstract void Clear();

    /// <summary>Empties every channel of the process; for test isolation only.</summary>
    public static void ClearAll()
    {
        lock (All)
        {
            foreach (var w in All)
                if (w.TryGetTarget(out var c)) c.Clear();
        }
    }
}
