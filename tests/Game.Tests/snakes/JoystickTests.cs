/*
 * Drives the on-screen stick with queued pointer events and compares what it publishes on
 * Joystick.OnData with the handle's position. Build makes a new engine, canvas and stick, runs one
 * frame so the stick can set itself up, and then subscribes the listener that fills mPublished.
 * Each queued event takes effect in the next engine step, so tests queue, step and then read the
 * last entry. Pointer positions are in screen pixels, while handle positions are in canvas units.
 */
using System.Numerics;

namespace CoilArena.Tests.Snakes;

public sealed class JoystickTests : IDisposable
{
    private const float RADIUS = 100f;          // background 200x200 canvas units
    private readonly List<(float H, float V)> mPublished = new();
    /// <summary>
    /// Kept in a field because Dispose must pass the same delegate to Unsubscribe that Build
    /// subscribed.
    /// </summary>
    private readonly Action<float, float> mListener;

    public JoystickTests() => mListener = (h, v) => mPublished.Add((h, v));

    /// <summary>
    /// OnData is static and outlives the test, so a listener left on it would go on receiving other
    /// tests' values.
    /// </summary>
    public void Dispose() => CoilArena.Game.Snakes.Joystick.OnData.Unsubscribe(mListener);

    private sealed record Rig(Engine Engine, Canvas Canvas, FixedJoystick Stick, RectTransform Handle, Image Cover);

    /// <summary>A 1280x720 reference canvas; the stick's 300x300 area sits 200 units in from the bottom-left corner,
    /// so the background's centre is at canvas point (350, 350).</summary>
    private Rig Build(int w, int h, float scale, Action<FixedJoystick> configure)
    {
        var e = new Engine();
        e.Ui.ScreenSize = new Vector2(w, h);
        var co = new SceneObject(e, "Canvas");
        co.AddComponent<RectTransform>();
        var canvas = co.AddComponent<Canvas>();
        // A scale of 0 means no override: the canvas then works out its own factor from the screen
        // size.
        if (scale > 0) canvas.ScaleFactor = scale;

        var area = new SceneObject(e, "Joystick", co.Transform);
        area.AddComponent<RectTransform>(r =>
        {
            // With anchors and pivot at the corner, positions count from the canvas's bottom left.
            // The area's centre is then 200 + 300 / 2 = 350 on both axes.
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(200, 200);
            r.SizeDelta = new Vector2(300, 300);
        });
        var bgObj = new SceneObject(e, "Background", area.Transform);
        var bg = bgObj.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = new Vector2(2 * RADIUS, 2 * RADIUS);
            r.Pivot = new Vector2(0.2f, 0.7f);   // the stick centres it on its first frame
        });
        bgObj.AddComponent<Image>(i => i.Sprite = "circle");
        var handleObj = new SceneObject(e, "Handle", bgObj.Transform);
        // The handle starts off centre, so a later reading of zero cannot be just its starting
        // position.
        var handle = handleObj.AddComponent<RectTransform>(r => { r.SizeDelta = new Vector2(80, 80); r.AnchoredPosition = new Vector2(13, 7); });
        handleObj.AddComponent<Image>();

        // The settings are applied in the callback, before the engine's first step lets the stick
        // read them.
        var stick = area.AddComponent<FixedJoystick>(j =>
        {
            j.background = bg;
            j.handle = handle;
            configure(j);
        });
        // A later sibling covering the stick, switched off unless a test wants it.
        var cover = new SceneObject(e, "Cover", co.Transform);
        cover.AddComponent<RectTransform>().Fill();
        var coverImage = cover.AddComponent<Image>();
        cover.SetActive(false);

        // The first frame runs before the subscription, so mPublished holds only what pointer
        // events cause.
        e.Step(1f / 60);
        CoilArena.Game.Snakes.Joystick.OnData.Subscribe(mListener);
        return new Rig(e, canvas, stick, handle, coverImage);
    }

    private static Vector2 CentrePixels(int w, int h, float scale)
    {
        // Without an override the factor is the smaller of the two screen ratios. For 800x600 that
        // is min(0.625, 0.833) = 0.625, so the centre is 218.75 pixels from the left. Pixel Y
        // grows downward, so its height is taken from the screen's: 600 - 218.75 = 381.25.
        float s = scale > 0 ? scale : MathF.Min(w / 1280f, h / 720f);
        return new Vector2(350 * s, h - 350 * s);
    }

    // distance in background radii, angle in degrees clockwise from straight up;
    // expected published (h, v) and handle anchored position in canvas units.
    [Theory]
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Both, false, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]          // centre
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Both, false, 1f, 0.5f, 90f, 0.5f, 0f, 50f, 0f)]    // half radius right
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Both, false, 1f, 2f, 0f, 0f, 1f, 0f, 100f)]        // twice radius up: rim
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Both, false, 0.5f, 2f, 0f, 0f, 1f, 0f, 50f)]       // handle range scales the handle only
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Both, false, 1f, 5f, 36.869898f, 0.6f, 0.8f, 60f, 80f)]
    [InlineData(1280, 720, 0f, 0.2f, AxisOptions.Both, false, 1f, 0.1f, 90f, 0f, 0f, 0f, 0f)]     // inside the dead zone
    [InlineData(1280, 720, 0f, 0.2f, AxisOptions.Both, false, 1f, 0.3f, 90f, 0.3f, 0f, 30f, 0f)]  // beyond it: unclamped
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Horizontal, false, 1f, 2.8284271f, 45f, 1f, 0f, 100f, 0f)]
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Horizontal, false, 1f, 2.8284271f, 225f, -1f, 0f, -100f, 0f)]
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Vertical, false, 1f, 0.5f, 120f, 0f, -0.25f, 0f, -25f)]
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Both, true, 1f, 0.5f, 30f, 1f, 1f, 25f, 43.30127f)]   // snapped NE
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Both, true, 1f, 0.5f, 80f, 1f, 0f, 49.240387f, 8.682409f)]
    [InlineData(1280, 720, 0f, 0f, AxisOptions.Both, true, 1f, 0.5f, 180f, 0f, -1f, 0f, -50f)]    // straight down
    [InlineData(1920, 1080, 0f, 0f, AxisOptions.Both, false, 1f, 0.5f, 90f, 0.5f, 0f, 50f, 0f)]   // other resolutions
    [InlineData(800, 600, 0f, 0f, AxisOptions.Both, false, 1f, 2f, 0f, 0f, 1f, 0f, 100f)]
    [InlineData(1280, 720, 2.7f, 0f, AxisOptions.Both, false, 1f, 0.5f, 90f, 0.5f, 0f, 50f, 0f)]  // other scale factors
    [InlineData(1280, 720, 0.4f, 0.2f, AxisOptions.Both, false, 1f, 0.3f, 270f, -0.3f, 0f, -30f, 0f)]
    public void Drag_publishes_the_table_values_and_release_recentres(
        int w, int h, float scale, float deadZone, AxisOptions axis, bool snap, float handleRange,
        float distance, float angle, float expH, float expV, float handleX, float handleY)
    {
        var rig = Build(w, h, scale, j =>
        {
            j.deadZone = -deadZone;   // stored as its absolute value
            j.axisOptions = axis;
            j.snapX = j.snapY = snap;
            j.handleRange = handleRange;
        });
        var centre = CentrePixels(w, h, scale);
        // The radius in screen pixels; using the canvas's own factor makes one drag distance mean
        // the same at any resolution.
        float px = RADIUS * rig.Canvas.ScaleFactor;
        float rad = angle * MathF.PI / 180f;
        // The angle runs clockwise from up, so sine gives X and negated cosine gives Y. Half a
        // radius at 90 degrees on 1280x720 moves the pointer from (350, 370) to (400, 370).
        var target = centre + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * distance * px;

        rig.Engine.Ui.QueuePointer(PointerPhase.Press, centre);
        rig.Engine.Step(1f / 60);
        Assert.Equal((0f, 0f), mPublished[^1]);   // a press at the centre is no input

        rig.Engine.Ui.QueuePointer(PointerPhase.Move, target);
        rig.Engine.Step(1f / 60);
        // The table fixes the order of steps. Horizontal mode at distance 2.83 and 45 degrees has
        // an offset of (2, 2) and publishes 1, so the unused axis is dropped before the clamp; the
        // other order would give 0.71. A value beyond the dead zone is not rescaled: 0.3 stays
        // 0.3.
        var (ph, pv) = mPublished[^1];
        Assert.Equal(expH, ph, 4);
        Assert.Equal(expV, pv, 4);
        // Snapping alters the published value but not the handle: half a radius at 30 degrees
        // publishes (1, 1) while the handle sits at (25, 43.3).
        Assert.Equal(handleX, rig.Handle.AnchoredPosition.X, 2);
        Assert.Equal(handleY, rig.Handle.AnchoredPosition.Y, 2);

        rig.Engine.Ui.QueuePointer(PointerPhase.Release, target);
        rig.Engine.Step(1f / 60);
        Assert.Equal((0f, 0f), mPublished[^1]);
        Assert.Equal(Vector2.Zero, rig.Handle.AnchoredPosition);
        // Press, move and release publish once each. At distance 0 the pointer does not move, so
        // the middle one is missing. A move inside the dead zone still counts, although it
        // publishes zero again.
        Assert.Equal(distance == 0f ? 2 : 3, mPublished.Count);
    }

    [Fact]
    public void A_resting_thumb_publishes_nothing_and_a_cover_above_the_stick_takes_the_press()
    {
        var rig = Build(1280, 720, 0f, _ => { });
        var centre = CentrePixels(1280, 720, 0f);
        // The canvas factor is 1 at this size, so 30 pixels of the 100-pixel radius give 0.3.
        rig.Engine.Ui.QueuePointer(PointerPhase.Press, centre + new Vector2(30, 0));
        rig.Engine.Run(10);
        Assert.Single(mPublished);
        Assert.Equal(0.3f, mPublished[0].H, 4);
        rig.Engine.Ui.QueuePointer(PointerPhase.Release, centre);
        rig.Engine.Step(1f / 60);

        rig.Cover.SceneObject.SetActive(true);
        rig.Engine.Ui.QueuePointer(PointerPhase.Press, centre + new Vector2(30, 0));
        rig.Engine.Step(1f / 60);
        // The count stays at the press and release from before, since the covering image received
        // the new press.
        Assert.Equal(2, mPublished.Count);
    }

    [Fact]
    public void Keyboard_steering_goes_through_the_same_stick_and_channel()
    {
        var rig = Build(1920, 1080, 0f, _ => { });
        var keys = new KeyboardSteer(rig.Engine);
        rig.Cover.SceneObject.SetActive(true);   // synthetic thumbs are not blocked by what covers the stick

        keys.Steer(new Vector2(0, 1));
        rig.Engine.Step(1f / 60);
        // Steering from rest first presses at the centre and then drags, which is why the first
        // entry is zero and the last holds the direction.
        Assert.Equal((0f, 0f), mPublished[0]);   // the press at the centre
        Assert.Equal(0f, mPublished[^1].H, 4);
        Assert.Equal(1f, mPublished[^1].V, 4);
        Assert.Equal(100f, rig.Handle.AnchoredPosition.Y, 2);

        keys.Steer(new Vector2(3, -4));           // shortened to length 1
        rig.Engine.Step(1f / 60);
        // The input (3, -4) has length 5, so it is published as (0.6, -0.8).
        Assert.Equal(0.6f, mPublished[^1].H, 4);
        Assert.Equal(-0.8f, mPublished[^1].V, 4);

        int count = mPublished.Count;
        keys.Steer(new Vector2(3, -4));           // unchanged: no new drag
        rig.Engine.Step(1f / 60);
        Assert.Equal(count, mPublished.Count);

        // A zero direction lifts the synthetic thumb, which recentres the stick as a real release
        // does.
        keys.Steer(Vector2.Zero);
        rig.Engine.Step(1f / 60);
        Assert.Equal((0f, 0f), mPublished[^1]);
        Assert.False(keys.IsSteering);
    }

    [Fact]
    public void Outside_a_canvas_the_stick_logs_an_error_and_stays_silent()
    {
        using var sink = new LogCapture();
        var e = new Engine();
        var area = new SceneObject(e, "Loose");
        var bg = new SceneObject(e, "Bg", area.Transform).AddComponent<RectTransform>();
        var handle = new SceneObject(e, "Knob", bg.Transform).AddComponent<RectTransform>();
        area.AddComponent<RectTransform>();
        var stick = area.AddComponent<FixedJoystick>(j => { j.background = bg; j.handle = handle; });
        e.Step(1f / 60);
        CoilArena.Game.Snakes.Joystick.OnData.Subscribe(mListener);
        // The event goes straight to the stick's object, so the press reaches it even though there
        // is no canvas around it.
        e.Ui.QueuePointerTo(area, PointerPhase.Press, new Vector2(700, 300), 0);
        e.Step(1f / 60);
        Assert.True(sink.Contains("The Joystick is not placed inside a canvas"));
        Assert.Empty(mPublished);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
