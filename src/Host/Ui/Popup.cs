using System.Collections;
using System.Numerics;

namespace CoilArena.Host.Ui;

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
