/*
 * Times a physics step over an arena whose collider count equals the parameter. Setup loads an
 * empty scene, lays four zone volumes, then adds random snakes and pickups until the count is
 * reached, each helper returning how many colliders it added. The seed is fixed, so changing the
 * number or order of draws changes the world being measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace CoilArena.Bench;

/// <summary>
/// One physics step over a map-sized arena (40 x 120) filled the way a match fills it: snakes of small
/// sphere segments with box claws (one body each), loose pickups, a few zone volumes. Few pairs overlap.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private Engine mEngine = null!;

    [Params(500, 2000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        mEngine = new Engine(1);
        mEngine.Scenes.Register("Arena", _ => { });
        mEngine.Scenes.Load("Arena");
        var rnd = new Random(42);

        for (int z = 0; z < 4; z++)
        {
            var zone = new SceneObject($"{z + 1}") { Layer = 14 };
            // Centres at -45, -15, 15 and 45 with a depth of 30 cover z from -60 to 60 without
            // gaps.
            zone.Transform.Position = new Vector3(0, 0, -45 + z * 30);
            zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 4, 30));
        }

        int made = 4;
        while (made < Colliders)
        {
            if (rnd.Next(10) < 6)
                made += Snake(rnd, Math.Min(12, Colliders - made));
            else
                made += Pickup(rnd);
        }
        mEngine.Physics.Step(); // settle the first entries
    }

    /// <summary>
    /// Stays 1 unit inside the arena's edges: x from -19 to 19, z from -59 to 59.
    /// </summary>
    private static Vector3 RandomSpot(Random rnd) =>
        new((float)rnd.NextDouble() * 38 - 19, 0, (float)rnd.NextDouble() * 118 - 59);

    private static int Snake(Random rnd, int parts)
    {
        var root = new SceneObject("Snake") { Layer = 8 };
        root.Transform.Position = RandomSpot(rnd);
        root.Transform.EulerAngles = new Vector3(0, (float)rnd.NextDouble() * 360, 0);
        root.AddComponent<PhysicsBody>();
        for (int i = 0; i < parts; i++)
        {
            var part = new SceneObject(i == 0 ? "Claw" : "Body", root.Transform) { Layer = i == 0 ? 9 : 8 };
            // Segment spheres are 0.36 wide but 0.3 apart, so neighbours overlap. Twelve parts
            // reach 3.3 behind the root.
            part.Transform.LocalPosition = new Vector3(0, 0, -0.3f * i);
            if (i == 0) part.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.3f, 0.3f));
            else part.AddComponent<SphereCollider>(c => c.Radius = 0.18f);
        }
        return parts;
    }

    private static int Pickup(Random rnd)
    {
        var o = new SceneObject("Pickup") { Layer = 11, Tag = "Collectible" };
        o.Transform.Position = RandomSpot(rnd);
        if (rnd.Next(2) == 0) o.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        else o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.4f, 0.4f));
        return 1;
    }

    [Benchmark]
    public void PhysicsStep() => mEngine.Physics.Step();
}
