using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>
/// The flow's rules as data, written as one table with a collection initialiser. Rules matching a trigger run in
/// table order. Showing a view hides the flow's other views; popups are shown and hidden on their own.
/// </summary>
public sealed class FlowGraph : IEnumerable<FlowRule>
{
    private readonly List<FlowRule> mRules = new();

    public IReadOnlyList<FlowRule> Rules => mRules;

    public void Add(FlowRule rule)
    {
        if (string.IsNullOrEmpty(rule.Target)) throw new ArgumentException($"Flow rule {rule} has no target.", nameof(rule));
        mRules.Add(rule);
    }

    public IEnumerator<FlowRule> GetEnumerator() => mRules.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
