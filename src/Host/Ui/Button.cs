namespace CoilArena.Host.Ui;

/// <summary>
/// A click is a press and a release over the same button. A click first raises <see cref="Clicked"/>, then applies
/// the flow's rules for this button (show/hide views and popups), then sends <see cref="SendsEvent"/> through the flow,
/// so an event's listeners see the screens already switched.
/// </summary>
public sealed class Button : Component, IPointerPressHandler, IPointerReleaseHandler
{
    private bool mPressed;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether keys and gamepads can move the focus onto this button; a cleared one is still clicked by
    /// pointers and as its view's or popup's back button.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Game event sent through the flow on each click; none sends nothing.</summary>
    public string? SendsEvent { get; set; }

    public Channel Clicked { get; } = new("Button.Clicked");

    /// <summary>True between a press on this button and its release.</summary>
    public bool IsPressed => mPressed;

    public void OnPointerPress(PointerEventData eventData) => mPressed = Interactable;

    public void OnPointerRelease(PointerEventData eventData)
    {
        bool wasPressed = mPressed;
        mPressed = false;
        if (!wasPressed || !Interactable || !IsActiveAndEnabled) return;
        var ui = SceneObject.Engine.Ui;
        if (ui.TargetAt(eventData.Position) != SceneObject) return;
        Click();
    }

    /// <summary>Performs a click at once, without pointer events.</summary>
    public void Click()
    {
        Clicked.Raise();
        var flow = SceneObject.GetComponentInParent<UiFlow>() ?? SceneObject.Engine.Ui.Flow;
        if (flow == null)
        {
            if (SendsEvent != null) Log.Warning($"Button '{Name}' sends '{SendsEvent}' but no user-interface flow exists.");
            return;
        }
        flow.OnButtonClicked(this);
    }

    protected internal override void OnDeactivate() => mPressed = false;
}
