using System.Numerics;

namespace CoilArena.Tests.Ui;

/// <summary>Small scene-building helpers for user-interface tests.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(Engine e, string name = "Canvas", Transform? parent = null, int sortOrder = 0)
    {
        var o = new SceneObject(e, name, parent);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An element at an absolute position in canvas units of a 1280x720 reference: (x, y) is its bottom-left corner.</summary>
    public static RectTransform Box(Engine e, string name, Transform parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(e, name, parent);
        return o.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(w, h);
        });
    }

    /// <summary>Screen pixel (y-down) of a canvas point (y-up) on a 1280x720 screen at scale 1.</summary>
    public static Vector2 Px(float x, float y) => new(x, 720 - y);
}

/// <summary>Records the pointer events it receives.</summary>
internal sealed class PointerRecorder : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    public readonly List<string> Events = new();
    public readonly List<PointerEventDataCopy> Data = new();

    public void OnPointerPress(PointerEventData d) => Add("press", d);
    public void OnPointerDrag(PointerEventData d) => Add("drag", d);
    public void OnPointerRelease(PointerEventData d) => Add("release", d);

    private void Add(string what, PointerEventData d)
    {
        Events.Add(what);
        Data.Add(new PointerEventDataCopy(d.Position, d.PressPosition, d.Delta, d.PointerId));
    }
}

internal readonly record struct PointerEventDataCopy(Vector2 Position, Vector2 PressPosition, Vector2 Delta, int PointerId);
