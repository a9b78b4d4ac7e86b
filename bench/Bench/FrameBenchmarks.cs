using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace CoilArena.Bench;

/// <summary>
/// One headless frame (1/60 s) of a full zone in steady play (see <see cref="FullZone"/>): the player's snake of
/// 20 segments and 10 enemies of 15 segments per populated zone, bullets and pickups out. 1, 4, 8 and 16 zones of
/// the 4x4 arena give 1x, 4x, 8x and 16x the enemies at the same density.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private FullZone mZone = null!;

    [Params(1, 4, 8, 16)]
    public int Zones;

    [GlobalSetup]
    public void Setup()
    {
        mZone = new FullZone(Zones);
        mZone.Run(600);
    }

    [Benchmark(Description = "Frame of a full zone")]
    public void Frame() => mZone.Step();
}

/// <summary>
/// The same frame with the caches emptied before it, one frame per measurement. A small world stepped over and
/// over lives in the caches, a big one cannot; with both cold the cost per part of one zone and of sixteen can be
/// set side by side. It runs its own job (a single frame per iteration), so it is filtered alone, without --job.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 20, iterationCount: 300, invocationCount: 1)]
public class ColdCacheBenchmarks
{
    // Larger than the last-level cache (32 MB on the machine measured), written through so no line of the world stays.
    private readonly byte[] mSweep = new byte[96 << 20];
    private FullZone mZone = null!;

    [Params(1, 16)]
    public int Zones;

    [GlobalSetup]
    public void Setup()
    {
        mZone = new FullZone(Zones);
        mZone.Run(600);
    }

    [IterationSetup]
    public void EmptyCaches()
    {
        var sweep = mSweep;
        for (int i = 0; i < sweep.Length; i += 64) sweep[i]++;
    }

    [Benchmark(Description = "Frame of a full zone, caches emptied")]
    public void Frame() => mZone.Step();
}

/// <summary>The physics step and path queries inside a full first zone of the real map "Map001".</summary>
[MemoryDiagnoser]
[MedianColumn]
public class RealMapBenchmarks
{
    private FullZone mZone = null!;
    private readonly NavPath mPath = new();

    [GlobalSetup]
    public void Setup()
    {
        mZone = new FullZone(1, map: "Map001");
        mZone.Run(600);
        if (!NavAround()) throw new InvalidOperationException("No way around the rock of Map001's first zone.");
    }

    [Benchmark(Description = "Physics step, full zone of Map001")]
    public void PhysicsStep() => mZone.Engine.Physics.Step();

    // From one corner of the first zone to the other, around its rock (at -4, -4).
    [Benchmark(Description = "Path across the first zone of Map001")]
    public bool NavAround() => mZone.Engine.Navigation.CalculatePath(new Vector3(-8, 0, -8), new Vector3(-1, 0, -1), mPath);

    [Benchmark(Description = "Path of 1 unit (an enemy's next step)")]
    public bool NavStep() => mZone.Engine.Navigation.CalculatePath(new Vector3(3, 0, 3), new Vector3(3.7f, 0, 3.7f), mPath);
}

/// <summary>The remote configuration record written to and read from its JSON text.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class JsonBenchmarks
{
    private readonly RemoteGameConfig mRecord = new();
    private string mText = "";

    [GlobalSetup]
    public void Setup()
    {
        mRecord.Ads.DelayBetweenFS = 45.5f;
        mRecord.Player.BodyStyle.Clear();
        for (int i = 0; i < 8; i++) mRecord.Player.BodyStyle.Add(i % 5);
        mText = JsonUtil.ToJson(mRecord, GameJsonContext.Shared);
    }

    [Benchmark(Description = "Write RemoteGameConfig")]
    public string Write() => JsonUtil.ToJson(mRecord, GameJsonContext.Shared);

    [Benchmark(Description = "Read RemoteGameConfig")]
    public RemoteGameConfig Read() => JsonUtil.FromJson<RemoteGameConfig>(mText, GameJsonContext.Shared);
}
