using System.Numerics;

namespace CoilArena.Host.Ui;

/// <summary>
/// Layout of a user-interface element inside its parent's rectangle, in canvas units.
/// Layout is y-up: anchor (0, 0) is the parent's bottom-left corner, (1, 1) its top-right, and a positive
/// <see cref="AnchoredPosition"/>.Y moves the element up. The results (<see cref="ScreenRect"/>, <see cref="ScreenPivot"/>)
/// are screen pixels, y-down from the top-left, ready for the renderer and for pointer positions.
/// Scale on the transform is for drawing only (popup pops); hit tests use the unscaled rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchors' span; with equal anchors this is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The nearest canvas at or above this element.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    public PixelRect ScreenRect
    {
        get
        {
            var (min, size, _) = Compute();
            float screenH = SceneObject.Engine.Ui.ScreenSize.Y;
            return new PixelRect(min.X, screenH - (min.Y + size.Y), size.X, size.Y);
        }
    }

    /// <summary>Where the pivot lies on the screen, in pixels (y-down).</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            var (_, _, pivot) = Compute();
            return new Vector2(pivot.X, SceneObject.Engine.Ui.ScreenSize.Y - pivot.Y);
        }
    }

    /// <summary>The rectangle's size in canvas units (anchors' span plus <see cref="SizeDelta"/>).</summary>
    public Vector2 RectSize
    {
        get
        {
            var (_, size, _) = Compute();
            return size / ScaleOf(Canvas);
        }
    }

    public bool Contains(Vector2 screenPixels) => ScreenRect.Contains(screenPixels);

    // Min corner, size and pivot point in y-up pixels (origin bottom-left of the screen).
    private (Vector2 Min, Vector2 Size, Vector2 Pivot) Compute()
    {
        var screen = SceneObject.Engine.Ui.ScreenSize;
        if (SceneObject.GetComponent<Canvas>() != null) return (Vector2.Zero, screen, screen * Pivot);

        Vector2 parentMin, parentSize;
        var parent = ParentRect();
        if (parent == null)
        {
            parentMin = Vector2.Zero;
            parentSize = screen;
        }
        else
        {
            (parentMin, parentSize, _) = parent.Compute();
        }

        float scale = ScaleOf(Canvas);
        var aMin = parentMin + AnchorMin * parentSize;
        var aMax = parentMin + AnchorMax * parentSize;
        var size = aMax - aMin + SizeDelta * scale;
        var pivot = aMin + (aMax - aMin) * Pivot + AnchoredPosition * scale;
        return (pivot - size * Pivot, size, pivot);
    }

    private RectTransform? ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var r = t.SceneObject.GetComponent<RectTransform>();
            if (r != null) return r;
        }
        return null;
    }

    private static float ScaleOf(Canvas? canvas) => canvas?.ScaleFactor ?? 1f;
}
