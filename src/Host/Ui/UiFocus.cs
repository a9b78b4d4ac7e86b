using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>
/// Keyboard and gamepad focus. The topmost shown popup, else the topmost shown view, owns the actions: one of its
/// buttons has the focus, which starts on its first button in reading order (top to bottom, then left to right) and
/// comes back there whenever the owner changes or the focused button goes away (a view's <see cref="View.FirstFocus"/>
/// goes first, and takes the focus whenever it shows up). Up and Left move the focus back in
/// reading order, Down and Right forward, both wrapping around; Select clicks the focused button; Back clicks the
/// owner's <see cref="View.BackButton"/> or <see cref="Popup.BackButton"/>. A pointer hovering over a button of the
/// owner moves the focus there, so mouse and keys share one focus. Actions and hovers queued between frames run
/// at the start of the next frame, with the pointer events.
/// </summary>
public sealed class UiFocus
{
    private readonly UiSystem mUi;
    private readonly List<RectTransform> mDrawList = new();
    private readonly List<Button> mCandidates = new();
    private readonly List<Button> mOrder = new();
    private readonly List<UiAction> mActions = new();
    private Component? mOwner;
    private Button? mFocused;
    private Vector2? mHover;
    private bool mFirstWasThere;

    internal UiFocus(UiSystem ui) => mUi = ui;

    /// <summary>The focused button of the current owner, if it has any button that can take the focus.</summary>
    public Button? Focused
    {
        get
        {
            Refresh();
            return mFocused;
        }
    }

    /// <summary>The popup or view that owns the actions now.</summary>
    public Component? Owner
    {
        get
        {
            Refresh();
            return mOwner;
        }
    }

    /// <summary>The owner's buttons that can take the focus, in reading order (valid until the next call).</summary>
    public IReadOnlyList<Button> Order
    {
        get
        {
            Refresh();
            return mOrder;
        }
    }

    public void Queue(UiAction action) => mActions.Add(action);

    /// <summary>The pointer is over this point (screen pixels, y-down); the focus follows it onto a button.</summary>
    public void QueueHover(Vector2 screenPixels) => mHover = screenPixels;

    /// <summary>Moves the focus to <paramref name="button"/> when the current owner holds it and it can take the focus.</summary>
    public bool Focus(Button button)
    {
        Refresh();
        if (!mOrder.Contains(button)) return false;
        mFocused = button;
        return true;
    }

    internal void Dispatch()
    {
        if (mHover is { } at)
        {
            mHover = null;
            for (var t = mUi.TargetAt(at)?.Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Button>() is { } b)
                {
                    Focus(b);
                    break;
                }
            }
        }
        // Index loop: a click may queue further actions, which wait for the next frame.
        int n = mActions.Count;
        for (int i = 0; i < n; i++) Run(mActions[i]);
        mActions.RemoveRange(0, n);
    }

    private void Run(UiAction action)
    {
        Refresh();
        switch (action)
        {
            case UiAction.Up or UiAction.Left:
                Step(-1);
                break;
            case UiAction.Down or UiAction.Right:
                Step(+1);
                break;
            case UiAction.Select:
                mFocused?.Click();
                break;
            case UiAction.Back:
                var back = mOwner switch
                {
                    Popup p => p.BackButton,
                    View v => v.BackButton,
                    _ => null,
                };
                if (back != null && back.Interactable && back.IsActiveAndEnabled) back.Click();
                break;
        }
    }

    private void Step(int direction)
    {
        if (mOrder.Count == 0) return;
        int i = mFocused == null ? -1 : mOrder.IndexOf(mFocused);
        if (i < 0)
        {
            mFocused = mOrder[0];
            return;
        }
        mFocused = mOrder[(i + direction + mOrder.Count) % mOrder.Count];
    }

    private void Refresh()
    {
        var owner = FindOwner();
        mOrder.Clear();
        if (owner != null) CollectButtons(owner.SceneObject);
        var first = (owner as View)?.FirstFocus;
        bool firstThere = first != null && mOrder.Contains(first);
        if (owner != mOwner)
        {
            mOwner = owner;
            mFocused = null;
            mFirstWasThere = false;
        }
        if (firstThere && !mFirstWasThere) mFocused = first;
        mFirstWasThere = firstThere;
        if (mFocused == null || !mOrder.Contains(mFocused)) mFocused = mOrder.Count > 0 ? mOrder[0] : null;
    }

    // The last popup or view in drawing order is the one on top.
    private Component? FindOwner()
    {
        mDrawList.Clear();
        mUi.CollectDrawList(mDrawList);
        Component? owner = null;
        for (int i = mDrawList.Count - 1; i >= 0 && owner == null; i--)
        {
            var o = mDrawList[i].SceneObject;
            if (o.GetComponent<Popup>() is { IsShown: true } p) owner = p;
            else if (o.GetComponent<View>() is { IsShown: true } v) owner = v;
        }
        mDrawList.Clear();
        return owner;
    }

    private void CollectButtons(SceneObject owner)
    {
        mCandidates.Clear();
        owner.GetComponentsInChildren(mCandidates);
        foreach (var b in mCandidates)
        {
            if (!b.Interactable || !b.Focusable || !b.IsActiveAndEnabled || b.GetComponent<RectTransform>() == null) continue;
            // Keep the list sorted as it grows: there are only a handful of buttons.
            int at = mOrder.Count;
            while (at > 0 && ReadsBefore(b, mOrder[at - 1])) at--;
            mOrder.Insert(at, b);
        }
        mCandidates.Clear();
    }

    /// <summary>Reading order: rows top to bottom, and left to right inside a row (centres within half a height).</summary>
    private static bool ReadsBefore(Button a, Button b)
    {
        var ra = a.GetComponent<RectTransform>()!.ScreenRect;
        var rb = b.GetComponent<RectTransform>()!.ScreenRect;
        float rowTolerance = MathF.Min(ra.Height, rb.Height) / 2f;
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > rowTolerance) return dy < 0;
        return ra.Center.X < rb.Center.X;
    }
}
