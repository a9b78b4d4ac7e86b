/*
 * Pairs a trigger with an action and a target name; a rule starts at OnEvent or OnClick, and the
 * returned FlowTrigger's action method completes it.
 */
using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>When <see cref="Trigger"/> happens, do <see cref="Action"/> to <see cref="Target"/>.</summary>
public readonly record struct FlowRule(FlowTrigger Trigger, FlowActionKind Action, string Target)
{
    public static FlowTrigger OnEvent(string eventName) => new(FlowTriggerKind.Event, Check(eventName));
    public static FlowTrigger OnClick(string buttonName) => new(FlowTriggerKind.Click, Check(buttonName));

    /// <summary>
    /// Null or empty trigger names throw here, before any rule exists; the target is checked only
    /// in FlowGraph.Add.
    /// </summary>
    private static string Check(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("A flow rule needs a name.", nameof(name)) : name;

    public override string ToString() => $"{Trigger.Kind} '{Trigger.Name}' -> {Action} '{Target}'";
}
