using System.Numerics;

namespace CoilArena.Tests.Support;

/// <summary>
/// A headless match: the main scene's match objects plus one map scene loaded additively, stepped with
/// fixed 1/60 s frames. Static channels and the remote configuration start fresh for every harness.
/// </summary>
public sealed class MatchHarness
{
    public const float FRAME = 1f / 60f;

    public Engine Engine { get; }
    public MatchObjects.Built Main { get; }
    public SceneObject MapRoot { get; private set; } = null!;
    public Map Map => MapRoot.GetComponent<Map>()!;
    public GameMgr Game => Main.GameMgr;
    public Player Player => Main.Player;
    public QuestMgr Quests => Main.Quests;
    public CollectibleMgr Collectibles => Main.Collectibles;

    public MatchHarness(string map = "Map001", int seed = 1, IRandomSource? random = null, bool load = true)
    {
        ChannelBase.ClearAll();
        Config.Remote = new RemoteGameConfig();
        Engine = new Engine(seed);
        if (random != null) Engine.Random = random;
        MatchObjects.Built? built = null;
        Engine.Scenes.Register("Main", _ => built = MatchObjects.Build());
        MapScene.RegisterAll(Engine.Scenes);
        Engine.Scenes.Load("Main");
        Main = built!;
        Step();
        if (load) LoadMap(map);
    }

    /// <summary>Loads a map beside the main scene and hands it to the match manager, as the loading view does.</summary>
    public void LoadMap(string map)
    {
        if (MapRoot != null) Engine.Scenes.Unload(MapRoot.Scene.Name);
        Engine.Scenes.Load(map, LoadMode.Additive);
        MapRoot = Engine.FindWithTag("Map")!;
        Step();
        Loading.OnLoaded.Raise(MapRoot);
    }

    public void Play() => Game.Play();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FRAME);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / FRAME));

    public void Steer(float horizontal, float vertical) => CoilArena.Game.Snakes.Joystick.OnData.Raise(horizontal, vertical);

    public Vector3 HeadPosition => Player.GetHeadPosition();

    public IEnumerable<Enemy> Enemies
    {
        get
        {
            foreach (var o in Map.Enemies) yield return o.GetComponent<Enemy>()!;
        }
    }
}

/// <summary>Hands out scripted values first, then falls back to a seeded source.</summary>
public sealed class ScriptedRandom(params int[] ints) : IRandomSource
{
    private readonly Queue<int> mInts = new(ints);
    private readonly SeededRandom mFallback = new(7);
    public List<(int Min, int Max)> IntDraws { get; } = new();

    public void Push(params int[] values)
    {
        foreach (var v in values) mInts.Enqueue(v);
    }

    /// <summary>Yaw draws of placements (0 to 360) are not scripted: they only turn things.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == 0 && maxExclusive == 360) return mFallback.Range(minInclusive, maxExclusive);
        IntDraws.Add((minInclusive, maxExclusive));
        if (mInts.Count > 0) return Math.Clamp(mInts.Dequeue(), minInclusive, Math.Max(minInclusive, maxExclusive - 1));
        return mFallback.Range(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive) => mFallback.Range(minInclusive, maxInclusive);
}
