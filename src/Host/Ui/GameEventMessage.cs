using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>A game event as the flow's listeners receive it.</summary>
public sealed class GameEventMessage
{
    public GameEventMessage(string? eventName, SceneObject? sender)
    {
        EventName = eventName;
        Sender = sender;
    }

    public string? EventName { get; }
    public SceneObject? Sender { get; }
}
