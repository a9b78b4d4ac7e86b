/*
 * Holds the handler list that subscribers edit and derived channels walk in their raises, with no
 * lock around either.
 */
namespace CoilArena.Host.Core;

public abstract class ChannelOf<TDelegate> : ChannelBase where TDelegate : Delegate
{
    protected readonly List<TDelegate> mHandlers = new();

    protected ChannelOf(string name) : base(name) { }

    public override int Count => mHandlers.Count;

    public void Subscribe(TDelegate handler) => mHandlers.Add(handler);

    /// <summary>Removes the handler with the same subscriber and operation.</summary>
    public void Unsubscribe(TDelegate handler)
    {
        // Only the earliest match goes, so a handler subscribed twice stays once; an unknown one
        // changes nothing.
        int i = mHandlers.IndexOf(handler);
        if (i >= 0) mHandlers.RemoveAt(i);
    }

    public override void Clear() => mHandlers.Clear();
}
