/*
 * Paints one frame of the UI from the draw list that the engine collects. Each entry is scaled
 * about its centre, then drawn as image, focus ring and label in that order, so the caption ends
 * up on top. Sprite names select shapes built from painter primitives; no textures are involved.
 * The advertisement overlay comes last and covers everything else.
 */
using System.Numerics;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Draws the host's user interface: images as rounded panels, circles and icons by their sprite name,
/// labels as text fitted to their rectangles; popups pop with their transform's scale.
/// </summary>
public sealed class UiPainter(GameHost host) : IUiPainter
{
    /// <summary>
    /// Reused from frame to frame, and emptied after painting too so it keeps no transforms alive
    /// in between.
    /// </summary>
    private readonly List<RectTransform> mDrawList = new();

    public void Paint(Painter2D p, int screenWidth, int screenHeight)
    {
        var ui = host.Engine.Ui;
        // While an advertisement is up nothing counts as focused, so no ring is drawn beneath it.
        var focused = host.Ads.Current == null ? ui.Focus.Focused?.SceneObject : null;
        mDrawList.Clear();
        ui.CollectDrawList(mDrawList);
        // List order is paint order: later entries cover earlier ones.
        foreach (var r in mDrawList)
        {
            var o = r.SceneObject;
            // The X scale alone serves both axes, so an uneven scale is not shown as such.
            float scale = r.Transform.LossyScale.X;
            if (scale <= 0.01f) continue;
            var rect = r.ScreenRect;
            var c = rect.Center;
            // Scaling keeps the centre fixed: a width of 200 centred on 300 at scale 0.5 becomes
            // 100, starting at 250.
            float w = rect.Width * scale, h = rect.Height * scale;
            float x = c.X - w / 2, y = c.Y - h / 2;
            float unit = r.Canvas?.ScaleFactor ?? 1f;
            var image = o.GetComponent<Image>();
            if (image != null) DrawImage(p, image, o, x, y, w, h);
            if (o == focused) DrawFocus(p, x, y, w, h, unit);
            var label = o.GetComponent<Label>();
            if (label != null && label.Text.Length > 0)
                DrawLabel(p, label, x, y, w, h, CaptionCentre(o, y, h), label.FontSize * unit * scale);
        }
        mDrawList.Clear();
        // Called on every frame, with null when no advertisement is showing.
        AdOverlayPainter.Paint(p, host.Ads.Current, host.Ads.AdSeconds, screenWidth, screenHeight);
    }

    private static void DrawImage(Painter2D p, Image image, SceneObject o, float x, float y, float w, float h)
    {
        var color = image.Color;
        // Skips only the image; the caller still draws the ring and label of an invisible one.
        if (color.A <= 0.001f) return;
        var button = o.GetComponent<Button>();
        if (button != null && button.IsPressed) color = Color4.Lerp(color, Color4.Black, 0.25f);
        switch (image.Sprite)
        {
            case "circle":
                p.Circle(x + w / 2, y + h / 2, MathF.Min(w, h) / 2, color);
                break;
            case "button":
            {
                // A raised key: a darker base under the face, a lighter band across its top.
                float r = h * 0.3f;
                // With h = 100 the base spans 8 to 100 and the face 0 to 90, so a dark strip of 10
                // shows below the face.
                p.RoundedRect(x, y + h * 0.08f, w, h * 0.92f, r, Color4.Lerp(color, Color4.Black, 0.45f));
                p.RoundedRect(x, y, w, h * 0.9f, r, color);
                p.RoundedRect(x + h * 0.12f, y + h * 0.06f, w - h * 0.24f, h * 0.3f, h * 0.15f, Color4.Lerp(color, Color4.White, 0.22f));
                break;
            }
            case "panel":
            {
                float r = MathF.Min(w, h) * 0.12f;
                p.RoundedRect(x, y, w, h, r, color);
                p.RoundedRectOutline(x, y, w, h, r, MathF.Max(1.5f, h * 0.02f), new Color4(1, 1, 1, 0.14f));
                break;
            }
            case "spinner":
            {
                float angle = -o.Transform.LocalEulerAngles.Z;
                float r = MathF.Min(w, h) / 2;
                // The sweep stops at 270 degrees; the open quarter is what makes the turning
                // visible.
                p.Arc(x + w / 2, y + h / 2, r * 0.7f, r, angle, angle + 270f, color);
                break;
            }
            case "coin":
            {
                float r = MathF.Min(w, h) / 2;
                p.Circle(x + w / 2, y + h / 2, r, Color4.Lerp(color, Color4.Black, 0.3f));
                // Face and centre sit slightly high, which thickens the lower rim: for r = 50 it
                // is 4 at the top and 10 at the bottom.
                p.Circle(x + w / 2, y + h / 2 - r * 0.06f, r * 0.86f, color);
                p.Circle(x + w / 2, y + h / 2 - r * 0.06f, r * 0.5f, Color4.Lerp(color, Color4.White, 0.35f));
                break;
            }
            case "apple":
            {
                float r = MathF.Min(w, h) / 2;
                p.Circle(x + w / 2, y + h / 2 + r * 0.1f, r * 0.85f, color);
                p.Ellipse(x + w / 2 + r * 0.3f, y + h / 2 - r * 0.75f, r * 0.35f, r * 0.16f, new Color4(0.3f, 0.75f, 0.25f));
                break;
            }
            default:
                // Any other sprite name becomes a plain rectangle in the image's colour.
                p.Rect(x, y, w, h, color);
                break;
        }
    }

    // A white ring around the key with a dark edge, so it reads on any colour behind it.
    private static void DrawFocus(Painter2D p, float x, float y, float w, float h, float unit)
    {
        float pad = 6f * unit, thick = MathF.Max(2f, 4f * unit);
        // The button's own corner radius plus the padding, so the ring runs parallel to the key's
        // corners.
        float r = h * 0.3f + pad;
        // The dark outline goes first, larger and thicker, so that it still shows at the edge of
        // the white one.
        p.RoundedRectOutline(x - pad - 1, y - pad - 1, w + 2 * pad + 2, h + 2 * pad + 2, r, thick + 2, new Color4(0.05f, 0.05f, 0.1f, 0.7f));
        p.RoundedRectOutline(x - pad, y - pad, w + 2 * pad, h + 2 * pad, r, thick, Color4.White);
    }

    private const float BUTTON_SINK = 0.06f;

    // A button's caption sits on the key's face, which is the upper nine tenths of its rectangle.
    private static float CaptionCentre(SceneObject o, float y, float h)
    {
        var parent = o.Transform.Parent?.SceneObject;
        var image = parent?.GetComponent<Image>();
        // Also taken when there is no parent, since image is then null.
        if (image == null || image.Sprite != "button") return y + h / 2;
        bool pressed = parent!.GetComponent<Button>() is { IsPressed: true };
        // 0.45 is the middle of the 0.9 face; with h = 100 the caption moves from 45 to 51 while
        // pressed.
        return y + h * (0.45f + (pressed ? BUTTON_SINK : 0f));
    }

    private static void DrawLabel(Painter2D p, Label label, float x, float y, float w, float h, float cy, float size)
    {
        // Shrink long texts to their box rather than overflow it.
        var measured = p.MeasureText(label.Text, size);
        // Only ever shrinks, taking width as proportional to size: a text 192 wide in a box of 100
        // gets half its size.
        if (measured.X > w * 0.96f && measured.X > 0) size *= w * 0.96f / measured.X;
        var align = label.Alignment switch
        {
            Host.Ui.TextAlign.Left => TextAlign.Left,
            Host.Ui.TextAlign.Right => TextAlign.Right,
            _ => TextAlign.Centre,
        };
        // The anchor must match the alignment: left edge, right edge or middle of the box.
        float tx = align == TextAlign.Left ? x : align == TextAlign.Right ? x + w : x + w / 2;
        p.TextShadowed(label.Text, tx, cy, size, label.Color, align);
    }
}
