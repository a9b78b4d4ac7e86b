using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>A screen of the flow. Its name is its object's name; it is shown by activating its object.</summary>
public sealed class View : Component
{
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The button the Back action (Escape) clicks while this view owns the focus; none ignores Back.</summary>
    public Button? BackButton { get; set; }

    /// <summary>The button the focus starts on, and moves to whenever it shows up; none starts on the first in reading order.</summary>
    public Button? FirstFocus { get; set; }
}
