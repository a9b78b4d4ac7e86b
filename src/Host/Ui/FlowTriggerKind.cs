using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

public enum FlowTriggerKind
{
    /// <summary>A game event of this name was sent.</summary>
    Event = 0,

    /// <summary>The button with this object name was clicked.</summary>
    Click = 1,
}
