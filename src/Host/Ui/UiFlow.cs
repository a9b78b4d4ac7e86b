using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>
/// One user interface's flow: its views and popups (found by object name anywhere below this object, shown or not),
/// its rule table, and its game events. <see cref="SendEvent"/> first hands the event to every listener, synchronously
/// and in the order they were added, then applies the rules for it.
/// Build the views and popups active, as a scene would hold them: on its first frame the flow hides every popup
/// (without notifications) and shows <see cref="StartView"/> alone.
/// </summary>
public sealed class UiFlow : Component
{
    private readonly List<Action<GameEventMessage>?> mListeners = new();
    private readonly List<View> mViews = new();
    private readonly List<Popup> mPopups = new();
    private int mDispatchDepth;
    private bool mListenersRemoved;

    public FlowGraph Graph { get; set; } = new();

    /// <summary>The view shown when the flow starts; none leaves the views as built.</summary>
    public string? StartView { get; set; }

    /// <summary>Raised with the popup whenever one is shown or hidden.</summary>
    public Channel<Popup, PopupAction> PopupNotifications { get; } = new("UiFlow.PopupNotifications");

    /// <summary>Raised with the button on every click of one of this flow's buttons, before its rules apply.</summary>
    public Channel<Button> ButtonClicks { get; } = new("UiFlow.ButtonClicks");

    /// <summary>The shown view, the first one below this object if several are.</summary>
    public View? CurrentView
    {
        get
        {
            Gather(mViews);
            View? shown = null;
            foreach (var v in mViews)
                if (v.IsShown) { shown = v; break; }
            mViews.Clear();
            return shown;
        }
    }

    public View? FindView(string name) => FindNamed(mViews, name);
    public Popup? FindPopup(string name) => FindNamed(mPopups, name);

    /// <summary>True while any popup of this flow is shown.</summary>
    public bool AnyPopupShown
    {
        get
        {
            Gather(mPopups);
            bool shown = false;
            foreach (var p in mPopups)
                if (p.IsShown) { shown = true; break; }
            mPopups.Clear();
            return shown;
        }
    }

    /// <summary>Shows the named view and hides the flow's other views.</summary>
    public void ShowView(string name)
    {
        var target = FindView(name);
        if (target == null)
        {
            Log.Warning($"The user-interface flow has no view named '{name}'.");
            return;
        }
        // A fresh list: deactivation handlers may switch views themselves.
        var views = new List<View>();
        SceneObject.GetComponentsInChildren(views, includeInactive: true);
        foreach (var v in views)
            if (v != target && v.IsShown) v.SceneObject.SetActive(false);
        target.SceneObject.SetActive(true);
    }

    public void ShowPopup(string name, bool animated = true)
    {
        var p = FindPopup(name);
        if (p == null) Log.Warning($"The user-interface flow has no popup named '{name}'.");
        else p.Show(animated);
    }

    public void HidePopup(string name)
    {
        var p = FindPopup(name);
        if (p == null) Log.Warning($"The user-interface flow has no popup named '{name}'.");
        else p.Hide();
    }

    public void AddListener(Action<GameEventMessage> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        mListeners.Add(listener);
    }

    /// <summary>Removes the listener added with the same target and method; safe during a dispatch.</summary>
    public void RemoveListener(Action<GameEventMessage> listener)
    {
        int i = mListeners.IndexOf(listener);
        if (i < 0) return;
        if (mDispatchDepth > 0)
        {
            mListeners[i] = null;
            mListenersRemoved = true;
        }
        else
        {
            mListeners.RemoveAt(i);
        }
    }

    public void SendEvent(string name, SceneObject? sender = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var message = new GameEventMessage(name, sender);
        mDispatchDepth++;
        try
        {
            int n = mListeners.Count;
            for (int i = 0; i < n; i++) mListeners[i]?.Invoke(message);
        }
        finally
        {
            if (--mDispatchDepth == 0 && mListenersRemoved)
            {
                mListenersRemoved = false;
                mListeners.RemoveAll(static l => l == null);
            }
        }
        Apply(FlowTriggerKind.Event, name);
    }

    internal void OnButtonClicked(Button button)
    {
        ButtonClicks.Raise(button);
        Apply(FlowTriggerKind.Click, button.Name);
        if (button.SendsEvent != null) SendEvent(button.SendsEvent, button.SceneObject);
    }

    protected internal override void OnCreate() => SceneObject.Engine.Ui.Register(this);

    protected internal override void OnDestroyed() => SceneObject.Engine.Ui.Unregister(this);

    protected internal override void OnFirstFrame()
    {
        var popups = new List<Popup>();
        SceneObject.GetComponentsInChildren(popups, includeInactive: true);
        foreach (var p in popups) p.HideQuietly();
        if (StartView != null) ShowView(StartView);
    }

    private void Apply(FlowTriggerKind kind, string name)
    {
        var rules = Graph.Rules;
        for (int i = 0; i < rules.Count; i++)
        {
            var r = rules[i];
            if (r.Trigger.Kind != kind || r.Trigger.Name != name) continue;
            switch (r.Action)
            {
                case FlowActionKind.ShowView: ShowView(r.Target); break;
                case FlowActionKind.ShowPopup: ShowPopup(r.Target); break;
                case FlowActionKind.HidePopup: HidePopup(r.Target); break;
                case FlowActionKind.SendEvent: SendEvent(r.Target); break;
            }
        }
    }

    private void Gather<T>(List<T> into) where T : class
    {
        into.Clear();
        SceneObject.GetComponentsInChildren(into, includeInactive: true);
    }

    private T? FindNamed<T>(List<T> scratch, string name) where T : Component
    {
        Gather(scratch);
        T? found = null;
        foreach (var c in scratch)
            if (c.Name == name) { found = c; break; }
        scratch.Clear();
        return found;
    }
}
