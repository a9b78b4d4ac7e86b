using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace CoilArena.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher (see --help), "play [matches] [seed]": the managed bytes of the game and of the bot
    /// in every frame of whole headless matches (see <see cref="PlayAllocations"/>), or "probe [zones] [frames] [physics]": a quick in-process look at the
    /// full-zone frame (median, p90, allocated bytes per frame, what is in play) after a warm-up that lasts until the
    /// frame time settles, while working on it; "physics"
    /// also times the physics step alone on the same world, then the frame without its physics steps.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "play")
        {
            PlayAllocations.Run(args.Length > 1 ? int.Parse(args[1]) : 1, args.Length > 2 ? args[2] : "1");
            return;
        }
        if (args.Length > 0 && args[0] == "probe")
        {
            Probe(args.Length > 1 ? int.Parse(args[1]) : 1, args.Length > 2 ? int.Parse(args[2]) : 3000,
                physicsAlone: args.Length > 3 && args[3] == "physics");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>What is in play: states of the snakes, bullets in flight, pickups out, contacts.</summary>
    public static string Describe(FullZone zone)
    {
        int flying = 0;
        foreach (var b in zone.Main.Bullets.Bullets)
            if (b.ActiveInHierarchy && b.GetComponent<Bullet>()!.State == Bullet.STATE.FIRE) flying++;
        int pickups = 0;
        foreach (var c in zone.Main.Collectibles.Collectibles)
            if (c.ActiveInHierarchy && !c.GetComponent<Collectible>()!.IsCollected()) pickups++;
        var states = new SortedDictionary<Enemy.STATE, int>();
        foreach (var e in zone.Enemies) states[e.State] = states.GetValueOrDefault(e.State) + 1;
        var physics = zone.Engine.Physics;
        return $"player {zone.Player.State} with {zone.Player.Bodies.Count} segments, enemies {string.Join(" ", states.Select(kv => $"{kv.Key}:{kv.Value}"))}, " +
               $"bullets in flight {flying} (pool {zone.Main.Bullets.Bullets.Count}), pickups out {pickups}, " +
               $"colliders {physics.ColliderCount} ({physics.PartCount} in play), contacts {physics.ContactCount}";
    }

    private const int WARM_UP_BLOCK = 500, MAX_WARM_UP_BLOCKS = 80, SETTLED_BLOCKS = 4;
    private const double SETTLED_SPREAD = 0.05;

    /// <summary>
    /// Steps the zone in blocks until the block medians stop moving: the tiered JIT recompiles hot methods only
    /// after a quiet spell, so the first thousands of frames run two to three times slower than the steady frame.
    /// Settled means the JIT compiled nothing during the last few blocks and their medians lie within a few percent
    /// of each other and of the best seen so far (a plateau before a late tier-up is not the end).
    /// </summary>
    private static int WarmUp(FullZone zone, out bool settled, out double median)
    {
        var times = new double[WARM_UP_BLOCK];
        var medians = new List<double>();
        var compiled = new List<long>();
        double best = double.MaxValue;
        zone.Run(600);
        while (medians.Count < MAX_WARM_UP_BLOCKS)
        {
            for (int i = 0; i < WARM_UP_BLOCK; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                zone.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            median = times[WARM_UP_BLOCK / 2];
            medians.Add(median);
            compiled.Add(System.Runtime.JitInfo.GetCompiledMethodCount());
            best = Math.Min(best, median);
            if (medians.Count < SETTLED_BLOCKS) continue;
            double lo = double.MaxValue, hi = 0;
            for (int i = medians.Count - SETTLED_BLOCKS; i < medians.Count; i++) { lo = Math.Min(lo, medians[i]); hi = Math.Max(hi, medians[i]); }
            bool jitQuiet = compiled[^1] == compiled[^SETTLED_BLOCKS];
            if (jitQuiet && hi <= lo * (1 + SETTLED_SPREAD) && hi <= best * (1 + SETTLED_SPREAD))
            {
                settled = true;
                return medians.Count;
            }
        }
        settled = false;
        median = medians[^1];
        return medians.Count;
    }

    private static void Probe(int zones, int frames, bool physicsAlone)
    {
        var zone = new FullZone(zones);
        int blocks = WarmUp(zone, out bool settled, out double warmMedian);
        Console.WriteLine(settled
            ? $"warm-up: {blocks} blocks of {WARM_UP_BLOCK} frames until the median settled at {warmMedian:0.0000} ms"
            : $"warm-up: the median did not settle in {blocks} blocks of {WARM_UP_BLOCK} frames (last {warmMedian:0.0000} ms); figures below may still include JIT tiering");
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            zone.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (physicsAlone)
        {
            var ph = new double[frames];
            for (int i = 0; i < frames; i++) { long t0 = Stopwatch.GetTimestamp(); zone.Engine.Physics.Step(); ph[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; }
            Array.Sort(ph);
            Console.WriteLine($"physics step alone median {ph[frames / 2]:0.0000} ms");
            // And the frame without its physics steps.
            zone.Engine.Physics.FixedStep = 1e6f;
            var rest = new double[frames];
            for (int i = 0; i < frames; i++) { long t0 = Stopwatch.GetTimestamp(); zone.Step(); rest[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds; }
            Array.Sort(rest);
            Console.WriteLine($"frame without physics median {rest[frames / 2]:0.0000} ms");
        }
        Array.Sort(times);
        Console.WriteLine($"zones {zones}: enemies {zone.Enemies.Count}, objects {zone.Engine.ObjectCount}, components {zone.Engine.ComponentCount}");
        Console.WriteLine($"median {times[frames / 2]:0.0000} ms, p90 {times[frames * 9 / 10]:0.0000} ms, mean {times.Average():0.0000} ms");
        Console.WriteLine(Describe(zone));
        Console.WriteLine($"allocated {allocated / (double)frames:0.0} B/frame ({allocated} B over {frames}), gen0 GCs {GC.CollectionCount(0) - gcs}");
    }
}
