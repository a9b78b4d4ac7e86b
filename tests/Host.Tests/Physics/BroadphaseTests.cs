/*
 * Checks the physics step's pair finding against a brute-force answer worked out in the test
 * itself. One seeded scene is built, each collider pair is tested directly with Overlaps, and the
 * expected "stay" lines are gathered per body. A single engine step then runs, and the TriggerLog
 * on each body must hold the same lines. The expected lists are computed before the step, from the
 * same colliders at the same places, so nothing may move in between.
 */
using System.Numerics;
using static CoilArena.Tests.Physics.PhysicsTestKit;

namespace CoilArena.Tests.Physics;

public sealed class BroadphaseTests
{
    /// <summary>
    /// A crowded random scene (bodies with several colliders, static scenery, large zone volumes, all shapes,
    /// a layer pair switched off) must report exactly the pairs an all-pairs check finds, each once.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(2f, 2)]
    [InlineData(50f, 3)]
    public void The_grid_finds_exactly_the_pairs_of_an_all_pairs_check(float cellSize, int seed)
    {
        var e = NewEngine();
        // Cell size may change only how candidates are found, not the result. At 0.25 the 12 x 2 x
        // 6 zones span many cells, while at 50 a cell is larger than the whole scene.
        e.Physics.CellSize = cellSize;
        // Root layers are drawn from 8 to 10, so this switches off pairs that really occur.
        e.Physics.SetLayerCollision(8, 9, false);
        var rnd = new Random(seed);
        var colliders = new List<Collider>();
        var logs = new Dictionary<PhysicsBody, TriggerLog>();

        // Centres at z = -6, 0 and 6 with a depth of 6 cover z from -9 to 9, the range the random
        // roots are placed in. The zones have no body, so they cannot pair with one another.
        for (int z = 0; z < 3; z++)
        {
            var zone = new SceneObject($"Zone{z}") { Layer = 14 };
            zone.Transform.Position = new Vector3(0, 0, z * 6 - 6);
            colliders.Add(zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(12, 2, 6)));
        }
        var big = new SceneObject("Big") { Layer = 10 };
        // Keyed by body, because a collider leads to its Body and the expected lines are kept per
        // log.
        logs[big.AddComponent<PhysicsBody>()] = big.AddComponent<TriggerLog>();
        colliders.Add(big.AddComponent<SphereCollider>(c => c.Radius = 3f));
        for (int i = 0; i < 120; i++)
        {
            bool bodied = rnd.Next(4) != 0;
            var root = new SceneObject($"R{i}") { Layer = 8 + rnd.Next(3) };
            root.Transform.Position = new Vector3(Next(rnd, -6, 6), Next(rnd, -0.3f, 0.3f), Next(rnd, -9, 9));
            root.Transform.EulerAngles = new Vector3(0, Next(rnd, 0, 360), 0);
            // About one root in four stays without a body, and its parts act as static scenery.
            if (bodied) logs[root.AddComponent<PhysicsBody>()] = root.AddComponent<TriggerLog>();
            int parts = 1 + rnd.Next(3);
            for (int k = 0; k < parts; k++)
            {
                var part = new SceneObject($"R{i}.{k}", root.Transform) { Layer = root.Layer };
                part.Transform.LocalPosition = new Vector3(Next(rnd, -0.5f, 0.5f), 0, Next(rnd, -0.5f, 0.5f));
                part.Transform.LocalEulerAngles = new Vector3(Next(rnd, 0, 90), Next(rnd, 0, 90), 0);
                Collider c = rnd.Next(3) switch
                {
                    0 => part.AddComponent<SphereCollider>(s => s.Radius = Next(rnd, 0.05f, 0.6f)),
                    1 => part.AddComponent<BoxCollider>(b => b.Size = new Vector3(Next(rnd, 0.1f, 1.5f), Next(rnd, 0.1f, 1f), Next(rnd, 0.1f, 1f))),
                    _ => part.AddComponent<CapsuleCollider>(p => { p.Radius = Next(rnd, 0.05f, 0.3f); p.Height = Next(rnd, 0.2f, 2f); p.Direction = rnd.Next(3); }),
                };
                colliders.Add(c);
            }
        }

        var expected = new Dictionary<TriggerLog, List<string>>();
        foreach (var log in logs.Values) expected[log] = new List<string>();
        int expectedContacts = 0;
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                // Equal bodies covers two cases: two parts of one body, and two static colliders,
                // where both are null.
                if (a.Body == b.Body || !e.Physics.GetLayerCollision(a.Layer, b.Layer) || !a.Overlaps(b)) continue;
                // Contacts count once per body that hears them: two bodies touching add 2, a body
                // touching scenery adds 1.
                if (a.Body != null) { expected[logs[a.Body]].Add("stay:" + b.Name); expectedContacts++; }
                if (b.Body != null) { expected[logs[b.Body]].Add("stay:" + a.Name); expectedContacts++; }
            }

        e.Step(ONE_STEP);

        // Guards against a sparse scene in which the comparison would prove little.
        Assert.True(expectedContacts > 50, $"the scene should be crowded, has {expectedContacts} contacts");
        Assert.Equal(expectedContacts, e.Physics.ContactCount);
        foreach (var (log, want) in expected)
        {
            var stays = log.Events.Where(s => s.StartsWith("stay:", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
            // Sorting both sides leaves order out of the test but keeps duplicates, so a pair
            // reported twice still fails.
            Assert.Equal(want.Order(StringComparer.Ordinal), stays);
        }
    }

    /// <summary>
    /// Maps a draw onto the range: with min -6 and max 6, a draw of 0.25 gives -3.
    /// </summary>
    private static float Next(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);
}
