using System.Collections;
using System.Numerics;

namespace CoilArena.Host;

/// <summary>A screen of the flow. Its name is its object's name; it is shown by activating its object.</summary>
public sealed class View : Component
{
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The button the Back action (Escape) clicks while this view owns the focus; none ignores Back.</summary>
    public Button? BackButton { get; set; }

    /// <summary>The button the focus starts on, and moves to whenever it shows up; none starts on the first in reading order.</summary>
    public Button? FirstFocus { get; set; }
}

public enum PopupAction { Shown = 0, Hidden = 1 }

/// <summary>
/// A dialog over the views. Showing it pops its scale from 0 to 1 on unscaled time, since a shown popup
/// usually pauses the game. Show and hide notify the flow's <see cref="UiFlow.PopupNotifications"/> only when the
/// popup's visibility actually changes.
/// </summary>
public sealed class Popup : Component
{
    private float mAnimTime = -1f;

    /// <summary>The labels that <see cref="SetLabels"/> fills, in order. Left empty, the first <see cref="SetLabels"/> fills
    /// it with the popup's labels in depth-first order, leaving out those on buttons.</summary>
    public List<Label> Labels { get; } = new();

    /// <summary>The button the Back action (Escape) clicks while this popup is on top; none ignores Back.</summary>
    public Button? BackButton { get; set; }

    public float ShowSeconds { get; set; } = 0.25f;
    public Ease ShowEase { get; set; } = Ease.BackOut;

    public bool IsShown => SceneObject.ActiveSelf;
    public bool IsAnimating => mAnimTime >= 0f;

    /// <summary>Sets the labels' texts in order; extra texts are an error, missing ones leave their labels alone.</summary>
    public void SetLabels(params string[] texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (Labels.Count == 0) CollectLabels(Transform, Labels);
        if (texts.Length > Labels.Count)
            throw new ArgumentException($"Popup '{Name}' has {Labels.Count} labels, got {texts.Length} texts.", nameof(texts));
        for (int i = 0; i < texts.Length; i++) Labels[i].Text = texts[i] ?? "";
    }

    public void Show(bool animated = true)
    {
        bool wasShown = IsShown;
        if (animated && ShowSeconds > 0f)
        {
            mAnimTime = 0f;
            SetScale(0f);
        }
        else
        {
            mAnimTime = -1f;
            SetScale(1f);
        }
        SceneObject.SetActive(true);
        if (!wasShown) Notify(PopupAction.Shown);
    }

    public void Hide()
    {
        mAnimTime = -1f;
        SetScale(1f);
        if (!IsShown) return;
        SceneObject.SetActive(false);
        Notify(PopupAction.Hidden);
    }

    /// <summary>Hides without a notification; the flow uses it to set up its start state.</summary>
    internal void HideQuietly()
    {
        mAnimTime = -1f;
        SetScale(1f);
        SceneObject.SetActive(false);
    }

    protected internal override void OnFrame()
    {
        if (mAnimTime < 0f) return;
        mAnimTime += SceneObject.Engine.Clock.UnscaledDelta;
        if (mAnimTime >= ShowSeconds)
        {
            mAnimTime = -1f;
            SetScale(1f);
            return;
        }
        SetScale(Easing.Evaluate(ShowEase, mAnimTime / ShowSeconds));
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, 1f);

    private void Notify(PopupAction action)
    {
        var flow = SceneObject.GetComponentInParent<UiFlow>() ?? SceneObject.Engine.Ui.Flow;
        flow?.PopupNotifications.Raise(this, action);
    }

    private static void CollectLabels(Transform t, List<Label> into)
    {
        if (t.SceneObject.GetComponent<Button>() != null) return;
        var label = t.SceneObject.GetComponent<Label>();
        if (label != null) into.Add(label);
        for (int i = 0; i < t.ChildCount; i++) CollectLabels(t.GetChild(i), into);
    }
}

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

public enum FlowTriggerKind
{
    /// <summary>A game event of this name was sent.</summary>
    Event = 0,

    /// <summary>The button with this object name was clicked.</summary>
    Click = 1,
}

public enum FlowActionKind { ShowView = 0, ShowPopup = 1, HidePopup = 2, SendEvent = 3 }

/// <summary>The "when" half of a rule; finish it with one of the actions: <c>FlowRule.OnEvent("win").ShowView("Win")</c>.</summary>
public readonly record struct FlowTrigger(FlowTriggerKind Kind, string Name)
{
    public FlowRule ShowView(string view) => new(this, FlowActionKind.ShowView, view);
    public FlowRule ShowPopup(string popup) => new(this, FlowActionKind.ShowPopup, popup);
    public FlowRule HidePopup(string popup) => new(this, FlowActionKind.HidePopup, popup);
    public FlowRule SendEvent(string eventName) => new(this, FlowActionKind.SendEvent, eventName);
}

/// <summary>When <see cref="Trigger"/> happens, do <see cref="Action"/> to <see cref="Target"/>.</summary>
public readonly record struct FlowRule(FlowTrigger Trigger, FlowActionKind Action, string Target)
{
    public static FlowTrigger OnEvent(string eventName) => new(FlowTriggerKind.Event, Check(eventName));
    public static FlowTrigger OnClick(string buttonName) => new(FlowTriggerKind.Click, Check(buttonName));

    private static string Check(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("A flow rule needs a name.", nameof(name)) : name;

    public override string ToString() => $"{Trigger.Kind} '{Trigger.Name}' -> {Action} '{Target}'";
}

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
