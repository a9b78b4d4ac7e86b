/*
 * Builds interface objects under a given parent: each helper that lays out an object creates a
 * child with a RectTransform, and Image, Text and Button add the visible components. Rect is the
 * base of Text and Button, which place their own object through it, while Fill serves children
 * without a size of their own, such as a button's caption. The class holds only constants, so the
 * calls depend on nothing but their arguments.
 */
using System.Numerics;

namespace CoilArena.Game.Scenes;

/// <summary>Small helpers that lay out user-interface objects in canvas units (1280x720 reference, y up).</summary>
public static class UiBuilder
{
    public static readonly Color4 Panel = new(0.10f, 0.12f, 0.20f, 0.92f);
    public static readonly Color4 Accent = new(1.00f, 0.76f, 0.18f);
    public static readonly Color4 Good = new(0.30f, 0.78f, 0.42f);
    public static readonly Color4 Bad = new(0.88f, 0.30f, 0.28f);
    public static readonly Color4 Calm = new(0.30f, 0.55f, 0.90f);
    public static readonly Color4 Ink = new(0.08f, 0.08f, 0.12f);

    /// <summary>
    /// Both anchors get the same point, so the object keeps the given size whatever the parent's
    /// size. With anchor Top and position (0, -40) the pivot lies 40 units below the parent's top
    /// edge. Size comes before position here but after it in Text and Button; all are Vector2, so a
    /// swap still compiles.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
            r.AnchoredPosition = position;
        });
        return o;
    }

    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>(r => r.Fill());
        return o;
    }

    public static Image Image(SceneObject o, Color4 color, string? sprite = null, bool raycast = true) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            i.RaycastTarget = raycast;
        });

    public static Label Text(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position,
        Vector2 box, Color4? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Rect(parent, name, anchor, box, position);
        return o.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? Color4.White;
            l.Alignment = align;
        });
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color4 color, string? sendsEvent = null)
    {
        var o = Rect(parent, name, anchor, size, position);
        Image(o, color, "button");
        var button = o.AddComponent<Button>(b => b.SendsEvent = sendsEvent);
        var label = Fill(o, "Caption").AddComponent<Label>(l =>
        {
            l.Text = caption;
            // The caption scales with the button's height alone: a height of 100 gives a font size
            // of 42, however long the text is.
            l.FontSize = size.Y * 0.42f;
            l.Color = Color4.White;
        });
        _ = label;
        return button;
    }

    /// <summary>
    /// Anchors are fractions of the parent, from (0, 0) at the bottom left to (1, 1) at the top
    /// right.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}
