/*
 * Checks the order in which components receive their moments while objects are built, toggled,
 * moved, stepped and destroyed. The tests attach Recorder components, or the SelfDestroyer built
 * on it, which append "label.moment" to mLog; they then drive mEngine and compare the log with a
 * string of expected words. Take empties the log as it reads it, so an assertion sees just what
 * was written since the last Take or Clear. Scene objects here are not handed an engine, so
 * mEngine has to exist before the first of them is made.
 */
namespace CoilArena.Tests.Core;

public sealed class LifecycleTests
{
    private const float DT = 0.1f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with its
    /// own engine and an empty log.
    /// </summary>
    private readonly Engine mEngine = new();
    private readonly List<string> mLog = new();

    [Theory]
    [InlineData("Unload")]
    [InlineData("LoadSingle")]
    [InlineData("UnloadAsync")]
    public void SceneLoadAndUnloadRunTheMomentsInOrder(string unload)
    {
        // Both are assigned inside the scene builder, which runs at Load and not at Register, so
        // they stay null until then.
        Recorder? p = null;
        SceneObject? hidden = null;
        mEngine.Scenes.Register("Level", _ =>
        {
            var po = new SceneObject("p");
            p = Recorder.Add(po, mLog, "p", value: 7);
            Recorder.Add(new SceneObject("c", po.Transform), mLog, "c");
            hidden = new SceneObject("i");
            Recorder.Add(hidden, mLog, "i");
            // Switched off before the build ends, so this object is created with the others but
            // gets no activation.
            hidden.SetActive(false);
        });
        mEngine.Scenes.Register("Empty", _ => { });

        mEngine.Scenes.Load("Level");
        // Creation runs through the whole scene before the first activation, and a parent comes
        // before its child in both passes.
        Assert.Equal("p.create c.create i.create p.activate c.activate".Words(), mLog.Take());
        // Recorder.Add sets Value only after AddComponent has returned, so 7 can be seen here only
        // because creation waits for the builder to finish.
        Assert.Equal(7, p!.ValueAtCreate);

        mEngine.Step(DT);
        Assert.Equal("p.first c.first p.frame c.frame".Words(), mLog.Take());
        mEngine.Step(DT);
        Assert.Equal("p.frame c.frame".Words(), mLog.Take());

        // Outside a build the activation comes at once, inside SetActive; the first-frame moment
        // waits for the next step.
        hidden!.SetActive(true);
        Assert.Equal("i.activate".Words(), mLog.Take());
        mEngine.Step(DT);
        // First-frame moments run ahead of the whole frame pass, so i.first precedes p.frame
        // although i is last in frame order.
        Assert.Equal("i.first p.frame c.frame i.frame".Words(), mLog.Take());

        switch (unload)
        {
            case "Unload": mEngine.Scenes.Unload("Level"); break;
            // Loading without a mode replaces what is loaded, so Level is torn down by the arrival
            // of Empty.
            case "LoadSingle": mEngine.Scenes.Load("Empty"); break;
            default:
                mEngine.Scenes.UnloadAsync("Level");
                mEngine.Step(DT); // the frame still runs, the unload comes at its end
                Assert.Equal("p.frame c.frame i.frame".Words(), mLog.GetRange(0, 3));
                break;
        }
        // The async case has three frame entries in front of the teardown, the other two have
        // none; dropping them lets one expected order serve all three.
        var tail = mLog.Where(s => !s.EndsWith(".frame", StringComparison.Ordinal)).ToArray();
        // Roots are torn down one after the other: the tree of p deactivates completely, then is
        // destroyed parent first, and only then is it the turn of i.
        Assert.Equal("p.deactivate c.deactivate p.destroy c.destroy i.deactivate i.destroy".Words(), tail);
        mLog.Clear();
        mEngine.Step(DT);
        Assert.Empty(mLog);
        Assert.Equal(0, mEngine.ComponentCount);
    }

    [Theory]
    [InlineData(true, "x.create x.activate", "x.first x.frame")]
    [InlineData(false, "x.create", "")]
    public void AddingOutsideABuildCreatesAtOnce(bool objectActive, string atOnce, string nextFrame)
    {
        var obj = new SceneObject("x");
        obj.SetActive(objectActive);
        // The callback fills the fields before creation runs. Recorder.Add would be too late here:
        // with Log still null, Write drops the create and activate entries.
        obj.AddComponent<Recorder>(r => { r.Log = mLog; r.Label = "x"; });
        Assert.Equal(atOnce.Words(), mLog.Take());
        mEngine.Step(DT);
        // For the inactive object the expected text is empty, which Words turns into an empty
        // array, so the step must log nothing.
        Assert.Equal(nextFrame.Words(), mLog.Take());

        if (objectActive) return;
        obj.SetActive(true);
        Assert.Equal("x.activate".Words(), mLog.Take());
        mEngine.Step(DT);
        Assert.Equal("x.first x.frame".Words(), mLog.Take());
    }

    [Theory]
    [InlineData("p", "p.deactivate c.deactivate g.deactivate", "p.activate c.activate g.activate")]
    [InlineData("c", "c.deactivate g.deactivate", "c.activate g.activate")] // "off" stays inactive throughout
    public void DeactivatingAParentDeactivatesItsChildren(string which, string off, string on)
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c", p.Transform);
        var g = new SceneObject("g", c.Transform);
        var offChild = new SceneObject("off", p.Transform);
        // The tree is p over c over g, with "off" as a second child of p.
        foreach (var o in new[] { p, c, g, offChild }) Recorder.Add(o, mLog, o.Name);
        offChild.SetActive(false);
        // Uses up the first-frame moments, so that they cannot mix with the entries compared
        // below.
        mEngine.Step(DT);
        mLog.Clear();

        var target = which == "p" ? p : c;
        target.SetActive(false);
        Assert.Equal(off.Words(), mLog.Take());
        mEngine.Step(DT);
        var frames = mLog.Take();
        foreach (var o in new[] { target, g }.Where(o => !o.ActiveInHierarchy))
            Assert.DoesNotContain(o.Name + ".frame", frames);

        target.SetActive(true);
        // "off" is missing from the expected list even when p comes back, because its own switch
        // is still off.
        Assert.Equal(on.Words(), mLog.Take());
    }

    [Fact]
    public void MovingUnderAnInactiveParentDeactivates()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var x = new SceneObject("x");
        Recorder.Add(x, mLog, "x");
        mLog.Clear();

        // The switch of x itself is not touched; the new parent alone makes it inactive, and
        // leaving that parent activates it again.
        x.Transform.SetParent(hidden.Transform);
        Assert.Equal("x.deactivate".Words(), mLog.Take());
        x.Transform.SetParent(null);
        Assert.Equal("x.activate".Words(), mLog.Take());
    }

    [Theory]
    [InlineData("active", "x.frame x.deactivate x.destroy")]
    [InlineData("inactive", "x.destroy")]
    [InlineData("parent", "x.frame c.frame x.deactivate c.deactivate x.destroy c.destroy")]
    [InlineData("disabled", "x.deactivate x.destroy")]
    public void DestructionAtTheEndOfTheFrameDeactivatesThenDestroys(string setup, string expected)
    {
        var x = new SceneObject("x");
        var rx = Recorder.Add(x, mLog, "x");
        if (setup == "parent") Recorder.Add(new SceneObject("c", x.Transform), mLog, "c");
        mEngine.Step(DT);
        if (setup == "inactive") x.SetActive(false);
        if (setup == "disabled") rx.Enabled = false; // no frame steps, but it was activated
        // In the inactive case this also drops the x.deactivate written by SetActive, which is why
        // only x.destroy is expected there.
        mLog.Clear();

        mEngine.Destroy(x);
        // Destroy only marks the object. The work is done at the end of the next step, so an
        // active object still gets its frame first.
        Assert.Empty(mLog);
        Assert.False(x.IsDestroyed);
        mEngine.Step(DT);
        Assert.Equal(expected.Words(), mLog.Take());
        Assert.True(x.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectMarkedForDestructionInItsCreationGetsNoFurtherMoments(bool inSceneBuild)
    {
        // SelfDestroyer marks its object during creation. The log is passed through the callback
        // so that this very moment is recorded.
        void Build() => new SceneObject("d").AddComponent<SelfDestroyer>(r => { r.Log = mLog; r.Label = "d"; });
        if (inSceneBuild)
        {
            mEngine.Scenes.Register("Level", _ => Build());
            mEngine.Scenes.Load("Level");
        }
        else
        {
            Build();
        }
        mEngine.Step(DT);
        mEngine.Step(DT);
        // No activation took place, so no deactivation is due either; the second step shows that
        // nothing follows the destruction.
        Assert.Equal("d.create d.destroy".Words(), mLog.Take());
    }

    [Fact]
    public void TemplateCopiesAreCreatedOnceBuilt()
    {
        var template = new Template("Thing", root =>
        {
            Recorder.Add(root, mLog, "root", value: 3);
            Recorder.Add(new SceneObject("part", root.Transform), mLog, "part", value: 4);
        });
        var parent = new SceneObject("parent");
        parent.Transform.Position = new(1, 2, 3);

        var copy = template.Instantiate(parent.Transform);
        // Creation waits until the template's builder has returned, so the values 3 and 4, set
        // after adding, are already in place for it.
        Assert.Equal("root.create part.create root.activate part.activate".Words(), mLog.Take());
        Assert.Equal(3, copy.GetComponent<Recorder>()!.ValueAtCreate);
        Assert.Equal(4, copy.Transform.Find("part")!.SceneObject.GetComponent<Recorder>()!.ValueAtCreate);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The builder sets no position, so the copy sits exactly where its parent is, at (1, 2,
        // 3).
        Assert.Equal(parent.Transform.Position, copy.Transform.Position);
    }
}
