/*
 * Calls the inherited list's handlers synchronously with zero, one or two arguments, walking by
 * index so a handler may change the list mid-raise.
 */
namespace CoilArena.Host.Core;

public sealed class Channel : ChannelOf<Action>
{
    public Channel(string name = "") : base(name) { }

    public void Raise()
    {
        // The count taken first bounds the loop when handlers subscribe more; the live count ends
        // it early after a Clear.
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
