/*
 * Checks how anchors, pivots and canvas units turn into screen pixels. Each test builds its own
 * engine and canvas, and reads scales and rectangles right after setting values, without an engine
 * step, so they must be up to date whenever they are read. Anchored positions run up from the
 * bottom while a PixelRect's Y is its top edge measured down, which is why expected values
 * subtract from the screen height.
 */
using System.Numerics;

namespace CoilArena.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// Fit takes the smaller of width / 1280 and height / 720: 800x720 gives min(0.625, 1) = 0.625.
    /// MatchHeight ignores the width, so 800x1440 gives 1440 / 720 = 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, CanvasScaleMode.Fit, 1f)]
    [InlineData(1920, 1080, CanvasScaleMode.Fit, 1.5f)]
    [InlineData(800, 720, CanvasScaleMode.Fit, 0.625f)]     // width-bound
    [InlineData(2560, 720, CanvasScaleMode.Fit, 1f)]        // height-bound
    [InlineData(800, 1440, CanvasScaleMode.MatchHeight, 2f)]
    public void Canvas_scale_follows_the_screen_and_rects_follow_the_scale(int w, int h, CanvasScaleMode mode, float scale)
    {
        var e = new Engine();
        e.Ui.ScreenSize = new Vector2(w, h);
        var canvas = UiBuilder.Canvas(e);
        canvas.ScaleMode = mode;
        Assert.Equal(scale, canvas.ScaleFactor, 5);

        // Pinned to the bottom-right corner, 10 units in from the right and 20 up from the bottom.
        var corner = new SceneObject(e, "Corner", canvas.Transform).AddComponent<RectTransform>(r =>
        {
            // With the pivot on the same corner as the anchors, AnchoredPosition is the offset
            // between the two corners.
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(1, 0);
            r.SizeDelta = new Vector2(200, 100);
            r.AnchoredPosition = new Vector2(-10, 20);
        });
        // At 1920x1080 and scale 1.5 this is X 1920 - 315 = 1605, Y 1080 - 180 = 900, size 300 by
        // 150.
        AssertRect(new PixelRect(w - 210 * scale, h - 120 * scale, 200 * scale, 100 * scale), corner.ScreenRect);

        // A panel stretched over the canvas with 50-unit insets, and a child stretched over the panel's top half.
        var panel = new SceneObject(e, "Panel", canvas.Transform).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            // Between stretched anchors SizeDelta is added to the parent's size, so -100 leaves 50
            // units free on each side.
            r.SizeDelta = new Vector2(-100, -100);
        });
        var top = new SceneObject(e, "Top", panel.Transform).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0, 0.5f);
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        });
        float inset = 50 * scale;
        AssertRect(new PixelRect(inset, inset, w - 2 * inset, h - 2 * inset), panel.ScreenRect);
        AssertRect(new PixelRect(inset, inset, w - 2 * inset, (h - 2 * inset) / 2), top.ScreenRect);
        Assert.Equal(new Vector2(w / 2f, h / 2f), panel.ScreenPivot);
    }

    [Fact]
    public void Positive_anchored_y_moves_up_the_screen()
    {
        var e = new Engine();
        var canvas = UiBuilder.Canvas(e);
        var r = new SceneObject(e, "R", canvas.Transform).AddComponent<RectTransform>();
        float centreY = r.ScreenPivot.Y;
        r.AnchoredPosition = new Vector2(0, 30);
        // Expects 30 pixels for 30 units, so it relies on the canvas having scale 1 at the default
        // screen size.
        Assert.Equal(centreY - 30, r.ScreenPivot.Y, 4);
    }

    /// <summary>
    /// Setting a factor switches the canvas to Constant mode; under Fit, 640x480 would have given
    /// 0.5. Zero is refused with an exception.
    /// </summary>
    [Fact]
    public void A_set_scale_factor_is_kept_whatever_the_screen()
    {
        var e = new Engine();
        var canvas = UiBuilder.Canvas(e);
        canvas.ScaleFactor = 2.5f;
        e.Ui.ScreenSize = new Vector2(640, 480);
        Assert.Equal(CanvasScaleMode.Constant, canvas.ScaleMode);
        Assert.Equal(2.5f, canvas.ScaleFactor);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ScaleFactor = 0);
    }

    /// <summary>
    /// Compares to three decimals, since scaled float sums need not match exactly.
    /// </summary>
    private static void AssertRect(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
