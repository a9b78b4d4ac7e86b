using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>The "when" half of a rule; finish it with one of the actions: <c>FlowRule.OnEvent("win").ShowView("Win")</c>.</summary>
public readonly record struct FlowTrigger(FlowTriggerKind Kind, string Name)
{
    public FlowRule ShowView(string view) => new(this, FlowActionKind.ShowView, view);
    public FlowRule ShowPopup(string popup) => new(this, FlowActionKind.ShowPopup, popup);
    public FlowRule HidePopup(string popup) => new(this, FlowActionKind.HidePopup, popup);
    public FlowRule SendEvent(string eventName) => new(this, FlowActionKind.SendEvent, eventName);
}
