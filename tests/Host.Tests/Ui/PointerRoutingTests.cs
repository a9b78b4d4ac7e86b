/*
 * Checks which element a press reaches, and that a pointer then stays with that element until its
 * release. The constructor lays out overlapping elements on two canvases, some with a
 * PointerRecorder and some with only an Image. Tests queue pointer events in screen pixels, step
 * the engine to deliver them, and compare what the recorders noted. Positions are written in y-up
 * canvas units and converted by Px.
 */
using System.Numerics;
using static CoilArena.Tests.Ui.UiBuilder;

namespace CoilArena.Tests.Ui;

public class PointerRoutingTests
{
    private readonly Engine mEngine = new();
    /// <summary>
    /// Holds every handler by name, so a test can also check that the ones not meant to be hit
    /// stayed silent.
    /// </summary>
    private readonly Dictionary<string, PointerRecorder> mRecorders = new();

    public PointerRoutingTests()
    {
        var e = mEngine;
        // Created first but sorted on top.
        var top = Canvas(e, "TopCanvas", sortOrder: 5);
        Handler("Overlay", top.Transform, 600, 600, 100, 100);

        var main = Canvas(e, "Main");
        var back = Handler("Back", main.Transform, 100, 100, 400, 400);
        // Positions are relative to the parent's bottom-left corner, so this covers 150 to 250 on
        // both axes of the canvas.
        Box(e, "BackChild", back.Transform, 50, 50, 100, 100).SceneObject.AddComponent<Image>();
        Handler("Front", main.Transform, 300, 300, 400, 400);
        Handler("Under", main.Transform, 900, 100, 200, 200);
        // Covers Under exactly and comes later among the siblings, so it lies on top of it.
        Box(e, "Shield", main.Transform, 900, 100, 200, 200).SceneObject.AddComponent<Image>();
        // Spans the whole canvas above the elements created before it; if it were a raycast
        // target, it would be hit in place of Back, Front and Shield.
        Box(e, "Decor", main.Transform, 0, 0, 1280, 720).SceneObject.AddComponent<Image>(i => i.RaycastTarget = false);
        Handler("Hidden", main.Transform, 0, 600, 100, 100).SceneObject.SetActive(false);
        Handler("BelowOverlay", main.Transform, 600, 600, 100, 100);
    }

    /// <summary>
    /// Adds a recorder but no Image: the handler alone is enough for the element to be hit, as the
    /// press on Back at (120, 120) shows.
    /// </summary>
    private RectTransform Handler(string name, Transform parent, float x, float y, float w, float h)
    {
        var r = Box(mEngine, name, parent, x, y, w, h);
        mRecorders[name] = r.SceneObject.AddComponent<PointerRecorder>();
        return r;
    }

    /// <summary>
    /// The hit is the topmost element found by the raycast, the target is the one that receives the
    /// press, and an empty string means none. They differ where the hit has no handler: BackChild
    /// passes the press up to Back, while nothing above Shield handles it.
    /// </summary>
    [Theory]
    [InlineData(120, 120, "Back", "Back")]
    [InlineData(200, 200, "BackChild", "Back")]        // an image without a handler passes the press to its parent
    [InlineData(400, 400, "Front", "Front")]           // the later sibling is on top
    [InlineData(1000, 200, "Shield", "")]              // a raycast image on top swallows the press
    [InlineData(50, 650, "", "")]                      // inactive elements are not hit
    [InlineData(650, 650, "Overlay", "Overlay")]       // the higher sort order wins over creation order
    [InlineData(1200, 700, "", "")]                    // an image that is not a raycast target is transparent
    public void A_press_goes_to_the_topmost_element_that_handles_it(float x, float y, string hit, string target)
    {
        Assert.Equal(hit, mEngine.Ui.Raycast(Px(x, y))?.Name ?? "");
        mEngine.Ui.QueuePointer(PointerPhase.Press, Px(x, y));
        mEngine.Step(1f / 60);
        // With an empty target no name matches, so every recorder must be empty.
        foreach (var (name, rec) in mRecorders)
            Assert.Equal(name == target ? new[] { "press" } : Array.Empty<string>(), rec.Events.ToArray());
    }

    /// <summary>
    /// Follows pointer 1 from press to release on Front while pointer 2 holds Back, so a mix-up
    /// between pointers would show in either recorder.
    /// </summary>
    [Fact]
    public void Drags_and_the_release_go_to_the_pressed_element_and_drags_only_when_the_pointer_moved()
    {
        var ui = mEngine.Ui;
        var front = mRecorders["Front"];
        var back = mRecorders["Back"];
        ui.QueuePointer(PointerPhase.Press, Px(400, 400), pointerId: 1);
        ui.QueuePointer(PointerPhase.Press, Px(120, 120), pointerId: 2);
        mEngine.Step(1f / 60);
        ui.QueuePointer(PointerPhase.Move, Px(410, 400), pointerId: 1);
        ui.QueuePointer(PointerPhase.Move, Px(410, 400), pointerId: 1);   // no change: no drag
        mEngine.Step(1f / 60);
        ui.QueuePointer(PointerPhase.Move, Px(120, 120), pointerId: 1);   // over Back now, still Front's
        ui.QueuePointer(PointerPhase.Release, Px(1200, 20), pointerId: 1);
        mEngine.Step(1f / 60);

        Assert.Equal(new[] { "press", "drag", "drag", "release" }, front.Events.ToArray());
        Assert.Equal(new Vector2(10, 0), front.Data[1].Delta);
        // The delta counts from the previous position, not from the press: (-290, 280) in y-down
        // pixels. PressPosition stays at the first point through all four events.
        Assert.Equal(Px(120, 120) - Px(410, 400), front.Data[2].Delta);
        Assert.All(front.Data, d => Assert.Equal(Px(400, 400), d.PressPosition));
        Assert.All(front.Data, d => Assert.Equal(1, d.PointerId));
        Assert.Equal(Px(1200, 20), front.Data[3].Position);
        Assert.Equal(new[] { "press" }, back.Events.ToArray());   // pointer 2 is still down

        // A move or release of a pointer that is not down goes nowhere.
        ui.QueuePointer(PointerPhase.Move, Px(400, 400), pointerId: 1);
        ui.QueuePointer(PointerPhase.Release, Px(400, 400), pointerId: 1);
        mEngine.Step(1f / 60);
        Assert.Equal(4, front.Events.Count);
    }

    /// <summary>
    /// Shield covers Under at this point, so a hit-tested press would never arrive. Once the press
    /// is sent directly, an ordinary Move with the same pointer id follows it to Under as a drag.
    /// </summary>
    [Fact]
    public void A_pointer_sent_to_a_target_skips_the_hit_test()
    {
        var under = mRecorders["Under"];
        mEngine.Ui.QueuePointerTo(under.SceneObject, PointerPhase.Press, Px(1000, 200), 7);
        mEngine.Ui.QueuePointer(PointerPhase.Move, Px(1010, 200), 7);
        mEngine.Step(1f / 60);
        Assert.Equal(new[] { "press", "drag" }, under.Events.ToArray());
    }
}
