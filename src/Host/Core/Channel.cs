namespace CoilArena.Host;

/// <summary>
/// A static event channel: publishers own one, subscribers add handlers, a raise calls every handler in
/// subscription order and does nothing when nobody listens. Raising never allocates.
/// A throwing handler ends the raise; the caller's frame step logs it.
/// </summary>
public abstract class ChannelBase
{
    private static readonly List<WeakReference<ChannelBase>> sAll = new();

    protected ChannelBase(string name)
    {
        Name = name;
        lock (sAll) sAll.Add(new WeakReference<ChannelBase>(this));
    }

    public string Name { get; }
    public abstract int Count { get; }
    public bool HasSubscribers => Count > 0;
    public abstract void Clear();

    /// <summary>Empties every channel of the process; for test isolation only.</summary>
    public static void ClearAll()
    {
        lock (sAll)
        {
            foreach (var w in sAll)
                if (w.TryGetTarget(out var c)) c.Clear();
        }
    }
}

public abstract class ChannelOf<TDelegate> : ChannelBase where TDelegate : Delegate
{
    protected readonly List<TDelegate> mHandlers = new();

    protected ChannelOf(string name) : base(name) { }

    public override int Count => mHandlers.Count;

    public void Subscribe(TDelegate handler) => mHandlers.Add(handler);

    /// <summary>Removes the handler with the same subscriber and operation.</summary>
    public void Unsubscribe(TDelegate handler)
    {
        int i = mHandlers.IndexOf(handler);
        if (i >= 0) mHandlers.RemoveAt(i);
    }

    public override void Clear() => mHandlers.Clear();
}

public sealed class Channel : ChannelOf<Action>
{
    public Channel(string name = "") : base(name) { }

    public void Raise()
    {
        int n = mHandlers.Count;
        for (int i = 0; i < n && i < mHandlers.Count; i++) mHandlers[i]();
    }
}

public sealed class Channel<T> : ChannelOf<Action<T>>
{
    public Channel(string name = "") : base(name) { }

    public void Raise(T a)
    {
        int n = mHandlers.Count;
        for (int i = 0; i < n && i < mHandlers.Count; i++) mHandlers[i](a);
    }
}

public sealed class Channel<T1, T2> : ChannelOf<Action<T1, T2>>
{
    public Channel(string name = "") : base(name) { }

    public void Raise(T1 a, T2 b)
    {
        int n = mHandlers.Count;
        for (int i = 0; i < n && i < mHandlers.Count; i++) mHandlers[i](a, b);
    }
}
