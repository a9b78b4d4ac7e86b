/*
 * Checks loading and unloading of scenes: which objects go with a scene, which survive it, and how
 * asynchronous operations advance. The constructor registers three small scenes whose builders
 * note their root in mBuilt, so a test can ask after a load or unload whether that root still
 * lives. Asynchronous operations move only when the engine is stepped, so each test steps it
 * before reading their result.
 */
namespace CoilArena.Tests.Core;

public sealed class SceneTests
{
    private readonly Engine mEngine = new();
    /// <summary>
    /// Root object by scene name, filled when a builder runs; a name has no entry until its scene
    /// has been loaded.
    /// </summary>
    private readonly Dictionary<string, SceneObject> mBuilt = new();

    public SceneTests()
    {
        // Each pass of the loop has its own name variable, so every builder keeps the name it was
        // registered with although it runs later.
        foreach (var name in new[] { "Main", "Map01", "Map02" })
            mEngine.Scenes.Register(name, _ => mBuilt[name] = new SceneObject(name + "Root"));
    }

    [Theory]
    [InlineData(LoadMode.Additive, true)]
    [InlineData(LoadMode.Single, false)]
    public void AdditiveKeepsTheOtherSceneSingleReplacesItPersistentObjectsSurviveBoth(LoadMode mode, bool mainKept)
    {
        mEngine.Scenes.Load("Main");
        var keeper = new SceneObject("keeper");
        mEngine.Scenes.Persist(keeper);
        // Made after Persist, as a child of the keeper, so it has to survive by belonging to the
        // keeper's tree.
        var keeperChild = new SceneObject("keeperChild", keeper.Transform);

        mEngine.Scenes.Load("Map01", mode);
        mEngine.Step(0.1f);

        Assert.Equal(mainKept, mEngine.Scenes.IsLoaded("Main"));
        Assert.Equal(mainKept, mBuilt["Main"].IsAlive);
        Assert.True(mEngine.Scenes.IsLoaded("Map01"));
        Assert.True(mBuilt["Map01"].IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.True(keeperChild.IsAlive);
        Assert.True(keeper.Scene.IsPersistent);

        // Loaded without a mode, which replaces: Map01 goes in both cases, and only the persistent
        // objects remain.
        mEngine.Scenes.Load("Map02");
        Assert.False(mBuilt["Map01"].IsAlive);
        Assert.True(keeper.IsAlive);
    }

    [Fact]
    public void AnAsyncLoadHeldBackWaitsAtNineTenthsUntilAllowed()
    {
        var op = mEngine.Scenes.LoadAsync("Map01", LoadMode.Additive);
        op.AllowActivation = false;

        // Starts below any progress value, so the first comparison holds even at 0.
        float last = -1;
        for (int i = 0; i < 6; i++)
        {
            mEngine.Step(0.1f);
            Assert.True(op.Progress >= last);
            last = op.Progress;
        }
        // Six steps bring the load to its waiting point, where it stays unfinished and the scene
        // does not count as loaded.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.False(mEngine.Scenes.IsLoaded("Map01"));

        op.AllowActivation = true;
        // One step after permission is enough to build the scene and finish the operation.
        mEngine.Step(0.1f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(mEngine.Scenes.IsLoaded("Map01"));
        Assert.True(mBuilt["Map01"].IsAlive);
    }

    [Fact]
    public void UnloadDestroysOnlyThatScenesObjects()
    {
        mEngine.Scenes.Load("Main");
        // Made without a parent while Main is the only scene loaded, so it belongs to Main and
        // must outlive Map01.
        var made = new SceneObject("madeInMain");
        mEngine.Scenes.Load("Map01", LoadMode.Additive);
        // A child belongs to the scene of its parent, so this one has to go with Map01.
        var mapChild = new SceneObject("mapChild", mBuilt["Map01"].Transform);

        var op = mEngine.Scenes.UnloadAsync("Map01");
        mEngine.Step(0.1f);

        Assert.True(op.IsDone);
        Assert.False(mEngine.Scenes.IsLoaded("Map01"));
        Assert.True(mBuilt["Map01"].IsDestroyed);
        Assert.True(mapChild.IsDestroyed);
        Assert.True(mBuilt["Main"].IsAlive);
        Assert.True(made.IsAlive);
        // What is left is the root of Main and madeInMain.
        Assert.Equal(2, mEngine.ObjectCount);
    }

    [Fact]
    public void ALargeSceneLeavesPlayAtOnceAndIsDestroyedAShareAFrame()
    {
        var log = new List<string>();
        mEngine.Scenes.Register("Big", _ =>
        {
            // Each of the 3 roots has 4 children with a leaf each: 3 * (1 + 4 * 2) = 27 objects.
            // Leaves carry no recorder, so there are 3 * (1 + 4) = 15 of those.
            for (int r = 0; r < 3; r++)
            {
                var root = new SceneObject("root");
                Recorder.Add(root, log, $"r{r}");
                for (int c = 0; c < 4; c++)
                {
                    var child = new SceneObject("child", root.Transform);
                    Recorder.Add(child, log, $"r{r}c{c}");
                    new SceneObject("leaf", child.Transform);
                }
            }
        });
        mEngine.Scenes.Load("Main");
        mEngine.Scenes.Load("Big", LoadMode.Additive);
        mEngine.Step(0.1f);
        Assert.Equal(1 + 27, mEngine.ObjectCount);

        mEngine.Scenes.UnloadObjectsPerFrame = 5;
        var op = mEngine.Scenes.UnloadAsync("Big");
        log.Clear();
        mEngine.Step(0.1f);
        // The frame ran, and at its end every component of the scene left play; nothing is destroyed yet.
        Assert.Equal(15, log.Count(m => m.EndsWith(".frame", StringComparison.Ordinal)));
        Assert.Equal(15, log.Count(m => m.EndsWith(".deactivate", StringComparison.Ordinal)));
        Assert.DoesNotContain(log, m => m.EndsWith(".destroy", StringComparison.Ordinal));
        Assert.False(op.IsDone);
        // Until its last object is destroyed the scene still counts as loaded, even though its
        // components are already out of play.
        Assert.True(mEngine.Scenes.IsLoaded("Big"));

        log.Clear();
        int frames = 0, objects = mEngine.ObjectCount;
        float progress = op.Progress;
        // The limit of 20 frames ends the loop if the unload never finishes; the assertion after
        // it then fails.
        while (!op.IsDone && frames < 20)
        {
            mEngine.Step(0.1f);
            frames++;
            // Every step must get somewhere, yet destroy no more than the five objects allowed per
            // frame.
            Assert.InRange(objects - mEngine.ObjectCount, 1, 5);
            Assert.True(op.Progress >= progress);
            objects = mEngine.ObjectCount;
            progress = op.Progress;
        }

        Assert.True(op.IsDone);
        // 27 objects at 5 a frame take five full frames and a sixth for the last 2; the frame that
        // took them out of play is not counted.
        Assert.Equal(6, frames);
        Assert.False(mEngine.Scenes.IsLoaded("Big"));
        Assert.Equal(1, mEngine.ObjectCount);
        Assert.True(mBuilt["Main"].IsAlive);
        // Out of play, nothing ran again, and each component was destroyed once.
        Assert.DoesNotContain(log, m => !m.EndsWith(".destroy", StringComparison.Ordinal));
        // 15 distinct entries out of 15 in total rule out both a missing and a repeated
        // destruction.
        Assert.Equal(15, log.Distinct().Count());
        Assert.Equal(15, log.Count);
    }

    [Fact]
    public void LoadingAnUnknownSceneIsAClearError()
    {
        // The exception comes from the call itself, with no step needed, and its message names the
        // scene asked for.
        var e = Assert.Throws<ArgumentException>(() => mEngine.Scenes.LoadAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
