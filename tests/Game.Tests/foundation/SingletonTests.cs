/*
 * Checks that a Singleton component has one live instance per engine, and that this instance
 * outlives the scene that built it. TestMgr appends its first-frame and destroy callbacks to a
 * static list, so a test can also prove that a callback did not run. Tests register scene
 * builders, load them, step the engine and compare TestMgr.Instance with the object they captured.
 * Reading Instance takes no engine argument: it goes to the engine constructed last, so each test
 * needs its own.
 */
namespace CoilArena.Tests.Foundation;

public sealed class TestMgr : Singleton<TestMgr>
{
    public static readonly List<string> Moments = new();
    /// <summary>
    /// Read when a callback runs, not at creation, so a label assigned just after AddComponent
    /// still shows which of two managers recorded the moment.
    /// </summary>
    public string Label = "";

    protected override void OnFirstFrame() => Moments.Add(Label + ".first");
    protected override void OnDestroyed() => Moments.Add(Label + ".destroy");
}

/// <summary>Reads the manager in its own creation step, before the manager's creation step has run.</summary>
public sealed class EarlyReader : Component
{
    public TestMgr? Seen;
    protected override void OnCreate() => Seen = TestMgr.Instance;
}

public sealed class SingletonTests
{
    private readonly Engine mEngine = new();

    /// <summary>
    /// The list is static and xUnit builds a new test object per test, so it must be emptied here
    /// or moments of earlier tests would leak in.
    /// </summary>
    public SingletonTests() => TestMgr.Moments.Clear();

    /// <summary>
    /// Each scene gets a second, plain root, so that one root remains when a duplicate manager's
    /// object is destroyed.
    /// </summary>
    private void RegisterWithManager(string scene, string label) =>
        mEngine.Scenes.Register(scene, _ =>
        {
            var mgr = new SceneObject(scene + "Mgr").AddComponent<TestMgr>();
            mgr.Label = label;
            new SceneObject(scene + "Root");
        });

    [Fact]
    public void ReadingWithNoneCreatesExactlyOneNamedAfterTheClass()
    {
        Assert.False(TestMgr.HasInstance);
        var first = TestMgr.Instance;
        var second = TestMgr.Instance;

        Assert.Same(first, second);
        Assert.Equal("TestMgr", first.SceneObject.Name);
        Assert.Equal(1, mEngine.ObjectCount);
        Assert.True(first.SceneObject.Scene.IsPersistent);
        Assert.True(TestMgr.HasInstance);
    }

    [Fact]
    public void AnInstanceFromAnotherEngineDoesNotCount()
    {
        var old = TestMgr.Instance;
        // Constructing the engine is enough to redirect reads of Instance, so the result is not
        // kept.
        new Engine();
        Assert.False(TestMgr.HasInstance);
        Assert.NotSame(old, TestMgr.Instance);
    }

    [Theory]
    [InlineData(LoadMode.Additive)]
    [InlineData(LoadMode.Single)]
    public void ADuplicateInALaterSceneDestroysItsOwnObject(LoadMode mode)
    {
        RegisterWithManager("Main", "a");
        RegisterWithManager("Map01", "b");
        mEngine.Scenes.Load("Main");
        var first = TestMgr.Instance;
        // Lets the first manager reach its first frame, so "a.first" is recorded before the second
        // scene exists.
        mEngine.Step(0.1f);

        mEngine.Scenes.LoadAsync("Map01", mode);
        mEngine.Run(5);

        Assert.True(mEngine.Scenes.IsLoaded("Map01"));
        Assert.Same(first, TestMgr.Instance);
        Assert.True(first.SceneObject.IsAlive);
        Assert.True(mEngine.Scenes.Get("Map01")!.Roots.Count == 1); // only "Map01Root" is left
        var all = new List<TestMgr>();
        // Inactive objects are included, so a duplicate that was merely switched off would be
        // found too.
        mEngine.FindAllComponents(all, includeInactive: true);
        Assert.Single(all);
        // The duplicate never reached its first frame, where a manager subscribes to channels.
        Assert.Equal(new[] { "a.first", "b.destroy" }, TestMgr.Moments);
    }

    [Fact]
    public void TheInstanceSurvivesMapLoadsAndUnloads()
    {
        RegisterWithManager("Main", "main");
        mEngine.Scenes.Register("Map01", _ => new SceneObject("map"));
        mEngine.Scenes.Register("Menu", _ => new SceneObject("menu"));
        mEngine.Scenes.Load("Main");
        var mgr = TestMgr.Instance;

        mEngine.Scenes.LoadAsync("Map01", LoadMode.Additive);
        mEngine.Run(5);
        mEngine.Scenes.UnloadAsync("Map01");
        mEngine.Run(2);
        // This load removes "Main", the scene that built the manager, yet the manager has to stay
        // alive.
        mEngine.Scenes.Load("Menu");
        mEngine.Run(2);

        Assert.False(mEngine.Scenes.IsLoaded("Main"));
        Assert.True(mgr.SceneObject.IsAlive);
        Assert.Same(mgr, TestMgr.Instance);
        Assert.DoesNotContain("main.destroy", TestMgr.Moments);
    }

    [Fact]
    public void AReadBeforeTheManagersCreationFindsTheScenesManager()
    {
        EarlyReader? reader = null;
        TestMgr? sceneMgr = null;
        mEngine.Scenes.Register("Main", _ =>
        {
            // The reader is added first, so its creation step comes before the manager's. It can
            // only find the manager if creation steps wait until the builder has made both
            // objects.
            reader = new SceneObject("reader").AddComponent<EarlyReader>();
            sceneMgr = new SceneObject("mgr").AddComponent<TestMgr>();
        });
        mEngine.Scenes.Register("Menu", _ => { });

        mEngine.Scenes.Load("Main");
        mEngine.Step(0.1f);

        Assert.Same(sceneMgr, reader!.Seen);
        Assert.Same(sceneMgr, TestMgr.Instance);
        // The reader and the manager: the early read added no third object.
        Assert.Equal(2, mEngine.ObjectCount);
        Assert.True(sceneMgr!.SceneObject.Scene.IsPersistent);
        mEngine.Scenes.Load("Menu");
        mEngine.Step(0.1f);
        Assert.True(sceneMgr.SceneObject.IsAlive);
        Assert.Same(sceneMgr, TestMgr.Instance);
    }

    [Fact]
    public void ADestroyedInstanceIsReplacedOnTheNextRead()
    {
        var first = TestMgr.Instance;
        mEngine.Destroy(first.SceneObject);
        mEngine.Step(0.1f);

        Assert.False(TestMgr.HasInstance);
        var second = TestMgr.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.SceneObject.IsAlive);
    }
}
