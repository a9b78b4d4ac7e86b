/*
 * Checks the contract of channels with zero, one and two arguments: order of calls, removal, a
 * throwing handler and clearing. Make hides the three channel types behind the same four
 * delegates, so one theory covers each arity. Handlers write to mCalls, and the tests compare its
 * content and order; xUnit's new instance per case starts it empty.
 */
namespace CoilArena.Tests.Core;

public sealed class ChannelTests
{
    private readonly List<string> mCalls = new();

    /// <summary>
    /// Entries carry the name and the arguments, such as "a:7x", so the list shows who was called,
    /// with what and when.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public void Plain() => calls.Add(name);
        public void One(int a) => calls.Add($"{name}:{a}");
        public void Two(int a, string b) => calls.Add($"{name}:{a}{b}");
    }

    /// <summary>A channel of each arity, as (subscribe, unsubscribe, raise, handler count).</summary>
    private static (Action<Listener> Sub, Action<Listener> Unsub, Action Raise, Func<int> Count) Make(int arity)
    {
        switch (arity)
        {
            case 0:
                var c0 = new Channel("zero");
                // Each lambda turns l.Plain into a new delegate, so Unsub works only if handlers
                // are matched by target and method, not by reference.
                return (l => c0.Subscribe(l.Plain), l => c0.Unsubscribe(l.Plain), c0.Raise, () => c0.Count);
            case 1:
                var c1 = new Channel<int>("one");
                return (l => c1.Subscribe(l.One), l => c1.Unsubscribe(l.One), () => c1.Raise(7), () => c1.Count);
            default:
                var c2 = new Channel<int, string>("two");
                return (l => c2.Subscribe(l.Two), l => c2.Unsubscribe(l.Two), () => c2.Raise(7, "x"), () => c2.Count);
        }
    }

    /// <summary>
    /// Must match the values raised in Make, 7 and "x".
    /// </summary>
    private static string Suffix(int arity) => arity switch { 0 => "", 1 => ":7", _ => ":7x" };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RaisingWithNoSubscriberDoesNothing(int arity)
    {
        var ch = Make(arity);
        ch.Raise();
        Assert.Equal(0, ch.Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EverySubscriberIsCalledOncePerRaiseInOrder(int arity)
    {
        var ch = Make(arity);
        var a = new Listener(mCalls, "a");
        var b = new Listener(mCalls, "b");
        ch.Sub(a);
        ch.Sub(b);
        ch.Raise();
        ch.Raise();
        string s = Suffix(arity);
        Assert.Equal(new[] { "a" + s, "b" + s, "a" + s, "b" + s }, mCalls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void UnsubscribeRemovesTheSameHandlerOnly(int arity)
    {
        var ch = Make(arity);
        var a = new Listener(mCalls, "a");
        var b = new Listener(mCalls, "b");
        ch.Sub(a);
        ch.Sub(b);
        ch.Unsub(a); // a handler made anew from the same listener and operation
        ch.Unsub(new Listener(mCalls, "a")); // another listener: nothing to remove
        ch.Raise();
        Assert.Equal(new[] { "b" + Suffix(arity) }, mCalls);
        Assert.Equal(1, ch.Count());
    }

    [Fact]
    public void AThrowingHandlerEndsThatRaise()
    {
        var channel = new Channel<int>("hit");
        channel.Subscribe(v => mCalls.Add($"first:{v}"));
        // Throws for 1 only, so the same handlers can show both a broken raise and a whole one.
        channel.Subscribe(v => { if (v == 1) throw new InvalidOperationException("bad"); mCalls.Add($"second:{v}"); });
        channel.Subscribe(v => mCalls.Add($"third:{v}"));

        Assert.Throws<InvalidOperationException>(() => channel.Raise(1));
        // The first handler's work for 1 stands and the third was never reached. The channel stays
        // usable, with the thrower still subscribed.
        channel.Raise(2);
        Assert.Equal(new[] { "first:1", "first:2", "second:2", "third:2" }, mCalls);
    }

    [Fact]
    public void ClearAllEmptiesEveryChannel()
    {
        // Channels of different types, both reached through the shared base without being passed
        // in.
        var a = new Channel("a");
        var b = new Channel<int>("b");
        a.Subscribe(() => { });
        b.Subscribe(_ => { });
        ChannelBase.ClearAll();
        Assert.False(a.HasSubscribers);
        Assert.False(b.HasSubscribers);
    }
}
