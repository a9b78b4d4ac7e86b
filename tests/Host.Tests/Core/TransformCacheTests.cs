/*
 * Runs seeded random operations on a transform hierarchy and compares the engine's results with
 * reference values computed here. In each round Apply changes something and ReadAndCheck reads a
 * few transforms; WorldPosition, WorldRotation, WorldScale and the Expected methods work out the
 * reference from local values by walking up the parents. Because results are compared by their
 * bits, these methods must do the same floating-point steps in the same order as the engine. The
 * random choices all come from mRandom, so a seed can be replayed.
 */
using System.Numerics;

namespace CoilArena.Tests.Core;

/// <summary>
/// The kept world placements against placements composed afresh from the parent chain after every change:
/// random hierarchies, random local and world writes, reparenting, creation and destruction, reads at random
/// moments so that some placements are kept and others are stale. Every value must match to the bit.
/// </summary>
public sealed class TransformCacheTests
{
    private readonly Engine mEngine = new();
    /// <summary>
    /// Destroyed objects stay in this list, so Pick can return one; operations that need a living
    /// object check for that first.
    /// </summary>
    private readonly List<SceneObject> mObjects = new();
    /// <summary>
    /// Replaced by a seeded generator when the test starts. Adding or reordering draws changes the
    /// sequence that each seed produces.
    /// </summary>
    private Random mRandom = new(0);

    // seed | objects at the start | a hub with 80 children besides | operations
    [Theory]
    [InlineData(1, 30, false, 4000)]
    [InlineData(2, 60, false, 4000)]
    [InlineData(3, 12, false, 4000)]
    [InlineData(4, 100, true, 6000)]
    [InlineData(5, 100, true, 6000)]
    public void WorldReadsMatchPlacementsComposedFromTheChain(int seed, int objects, bool hub, int operations)
    {
        mRandom = new Random(seed);
        Build(objects, hub);
        for (int op = 0; op < operations; op++)
        {
            Apply(op);
            // Reads now and then, so changes land on kept and on stale placements alike.
            int reads = mRandom.Next(4);
            // Kinds 0 to 4 read a single result and may leave others stale; kind 5 reads position,
            // rotation and scale together.
            for (int r = 0; r < reads; r++) ReadAndCheck(Pick().Transform, mRandom.Next(6));
            if (op % 97 == 0)
                foreach (var o in mObjects) ReadAndCheck(o.Transform, 5);
        }
        foreach (var o in mObjects) ReadAndCheck(o.Transform, 5);
    }

    private void Build(int objects, bool hub)
    {
        for (int i = 0; i < objects; i++)
        {
            // The first object has nothing to pick from and becomes a root; later ones are roots
            // about one time in five.
            Transform? parent = mObjects.Count == 0 || mRandom.Next(5) == 0 ? null : Pick().Transform;
            mObjects.Add(Make(parent));
        }
        if (!hub) return;
        var centre = Make(Pick().Transform);
        mObjects.Add(centre);
        // All 80 hang directly on one parent, so a change to it has to reach many children at
        // once.
        for (int i = 0; i < 80; i++) mObjects.Add(Make(centre.Transform));
    }

    private SceneObject Make(Transform? parent)
    {
        var o = new SceneObject(mEngine, "o" + mObjects.Count, parent);
        o.Transform.LocalPosition = RandomVector(5);
        o.Transform.LocalRotation = RandomRotation();
        o.Transform.LocalScale = RandomScale();
        return o;
    }

    private void Apply(int op)
    {
        var o = Pick();
        var t = o.Transform;
        var parent = t.Parent;
        // Local writes and RotateLocal are not checked here but by later reads. World writes are
        // checked at once, through the local value they leave behind.
        switch (mRandom.Next(17))
        {
            case 0: t.LocalPosition = RandomVector(5); break;
            case 1: t.LocalRotation = RandomRotation(); break;
            case 2: t.LocalScale = RandomScale(); break;
            case 3: t.LocalEulerAngles = RandomVector(180); break;
            case 4:
            {
                var p = RandomVector(20);
                t.Position = p;
                Same(ExpectedLocalPosition(parent, p), t.LocalPosition, "local position after a world one");
                break;
            }
            case 5:
            {
                var q = RandomRotation();
                t.Rotation = q;
                Same(ExpectedLocalRotation(parent, q), t.LocalRotation, "local rotation after a world one");
                break;
            }
            case 6:
            {
                var d = RandomVector(2);
                // Must be worked out before the call, since it starts from the current world
                // position, which Translate changes.
                var expected = ExpectedLocalPosition(parent, WorldPosition(t) + d);
                t.Translate(d);
                Same(expected, t.LocalPosition, "translate");
                break;
            }
            case 7:
            {
                var d = RandomVector(2);
                var expected = ExpectedLocalPosition(parent, WorldPosition(t) + Vector3.Transform(d, WorldRotation(t)));
                t.TranslateLocal(d);
                Same(expected, t.LocalPosition, "translate along own axes");
                break;
            }
            case 8: t.RotateLocal(RandomVector(45)); break;
            case 9:
            {
                var target = RandomVector(20);
                var d = target - WorldPosition(t);
                // A target within about 1e-6 of the object gives no direction to look in, so the
                // rotation must then stay as it was.
                var expected = d.LengthSquared() > 1e-12f
                    ? ExpectedLocalRotation(parent, Rotation.Look(d, Rotation.Up))
                    : t.LocalRotation;
                t.LookAt(target);
                Same(expected, t.LocalRotation, "look at");
                break;
            }
            case 10:
            {
                var p = RandomVector(20);
                var q = RandomRotation();
                t.SetPositionAndRotation(p, q);
                Same(ExpectedLocalPosition(parent, p), t.LocalPosition, "position of both");
                Same(ExpectedLocalRotation(parent, q), t.LocalRotation, "rotation of both");
                break;
            }
            case 11:
            {
                var e = RandomVector(180);
                var expected = ExpectedLocalRotation(parent, Rotation.FromEuler(e));
                t.EulerAngles = e;
                Same(expected, t.LocalRotation, "world Euler angles");
                break;
            }
            case 12:
            case 13:
                if (o.IsAlive) Reparent(t, keepWorld: mRandom.Next(2) == 0);
                break;
            case 14:
                if (o.IsAlive) mObjects.Add(Make(mRandom.Next(4) == 0 ? null : t));
                break;
            // When the object is not alive no case matches, and the round changes nothing.
            case 15 when o.IsAlive:
            {
                // A copy made by a template: identity placement under the parent, then moved by its build step.
                var template = new Template("copy", root =>
                {
                    var child = new SceneObject(mEngine, "part", root.Transform);
                    child.Transform.LocalPosition = RandomVector(1);
                    mObjects.Add(child);
                });
                mObjects.Add(template.Instantiate(t));
                break;
            }
            case 16:
                // Objects and their children leave the hierarchy at the end of the frame and stay readable.
                if (op % 5 == 0 && !o.IsDestroyed) mEngine.Destroy(o);
                mEngine.Step(1f / 60f);
                break;
        }
    }

    private void Reparent(Transform t, bool keepWorld)
    {
        var target = mRandom.Next(6) == 0 ? null : Pick().Transform;
        // Moving an object under its own descendant would close a loop in the parent chain, so
        // such a target is passed over, as is a destroyed one.
        if (target != null && (target.IsChildOf(t) || target.SceneObject.IsDestroyed)) return;
        if (target == t.Parent) return;
        // World values have to be read while the old parent is in place; after SetParent the chain
        // may give different ones.
        var worldPosition = WorldPosition(t);
        var worldRotation = WorldRotation(t);
        var worldScale = WorldScale(t);
        var local = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        t.SetParent(target, keepWorld);
        Assert.Same(target, t.Parent);
        if (!keepWorld)
        {
            Same(local.LocalPosition, t.LocalPosition, "position kept local");
            Same(local.LocalRotation, t.LocalRotation, "rotation kept local");
            Same(local.LocalScale, t.LocalScale, "scale kept local");
            return;
        }
        // Keeping the world placement means solving for new local values under the target. A
        // target axis with scale 0 has no solution, and Div makes that component 0.
        Same(ExpectedLocalPosition(target, worldPosition), t.LocalPosition, "position kept in the world");
        Same(ExpectedLocalRotation(target, worldRotation), t.LocalRotation, "rotation kept in the world");
        var ps = target == null ? Vector3.One : WorldScale(target);
        Same(new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z)), t.LocalScale,
            "scale kept in the world");
    }

    private void ReadAndCheck(Transform t, int what)
    {
        // Drawn even for the kinds that do not use it, so each read takes the same number of draws
        // from mRandom.
        var local = RandomVector(3);
        switch (what)
        {
            case 0: Same(WorldPosition(t), t.Position, "position"); break;
            case 1: Same(WorldRotation(t), t.Rotation, "rotation"); break;
            case 2: Same(WorldScale(t), t.LossyScale, "lossy scale"); break;
            case 3: Same(WorldPosition(t) + Vector3.Transform(local * WorldScale(t), WorldRotation(t)), t.TransformPoint(local), "point"); break;
            case 4: Same(Vector3.Transform(Rotation.Forward, WorldRotation(t)), t.Forward, "forward"); break;
            default:
                Same(WorldPosition(t), t.Position, "position");
                Same(WorldRotation(t), t.Rotation, "rotation");
                Same(WorldScale(t), t.LossyScale, "lossy scale");
                Same(ExpectedLocalPosition(t, local), t.InverseTransformPoint(local), "inverse point");
                break;
        }
    }

    // Placements composed up the chain on every call, each quantity by its own rule.

    private static Vector3 WorldPosition(Transform t)
    {
        if (t.Parent == null) return t.LocalPosition;
        // The offset is first scaled by the parent's world scale, then turned, then moved. With an
        // unturned parent at X = 1 and scale 2, a local X of 3 lands on 1 + 3 * 2 = 7.
        return WorldPosition(t.Parent) + Vector3.Transform(t.LocalPosition * WorldScale(t.Parent), WorldRotation(t.Parent));
    }

    /// <summary>
    /// Normalized at each level below the root, not once at the end, and a root's rotation is
    /// returned as stored. Changing either would alter the last bits.
    /// </summary>
    private static Quaternion WorldRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(WorldRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Multiplied axis by axis without regard to rotation, so it is only approximate for a turned
    /// child under an unevenly scaled parent.
    /// </summary>
    private static Vector3 WorldScale(Transform t) => t.Parent == null ? t.LocalScale : WorldScale(t.Parent) * t.LocalScale;

    /// <summary>The local position under <paramref name="parent"/> that lands on <paramref name="world"/>.</summary>
    private static Vector3 ExpectedLocalPosition(Transform? parent, Vector3 world)
    {
        if (parent == null) return world;
        var s = WorldScale(parent);
        // Undoes the steps of WorldPosition in reverse: subtract the parent's position, turn back,
        // then divide by the scale. For a world X of 7 under a parent at 1 with scale 2, that
        // gives (7 - 1) / 2 = 3.
        var v = Vector3.Transform(world - WorldPosition(parent), Quaternion.Inverse(WorldRotation(parent)));
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    /// <summary>
    /// Unlike WorldRotation, this normalizes the rootless case too.
    /// </summary>
    private static Quaternion ExpectedLocalRotation(Transform? parent, Quaternion world) => parent == null
        ? Quaternion.Normalize(world)
        : Quaternion.Normalize(Quaternion.Inverse(WorldRotation(parent)) * world);

    /// <summary>
    /// Avoids the infinity or NaN that dividing by a flat axis would give: Div(3, 0) is 0, while a
    /// mirrored axis works as usual and Div(3, -1) is -3.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private SceneObject Pick() => mObjects[mRandom.Next(mObjects.Count)];

    private Vector3 RandomVector(float range) =>
        new(Next(range), Next(range), Next(range));

    private float Next(float range) => (float)(mRandom.NextDouble() * 2 - 1) * range;

    /// <summary>
    /// W lies between about 0.5 and 2.5, so the length cannot come near zero and normalizing is
    /// well defined.
    /// </summary>
    private Quaternion RandomRotation() =>
        Quaternion.Normalize(new Quaternion(Next(1), Next(1), Next(1), Next(1) + 1.5f));

    // Now and then a flat or mirrored axis, which the placement rules treat specially.
    private Vector3 RandomScale() => mRandom.Next(10) switch
    {
        0 => new Vector3(0, 1 + Next(0.5f), 1),
        1 => new Vector3(-1, 1, 1 + Next(0.5f)),
        _ => new Vector3(1 + Next(0.5f), 1 + Next(0.5f), 1 + Next(0.5f)),
    };

    private static void Same(Vector3 expected, Vector3 actual, string what)
    {
        // Comparing bits tells 0 from -0 and accepts an identical NaN, which == on floats would
        // not do. The message is built only on failure.
        if (Bits(expected.X) != Bits(actual.X) || Bits(expected.Y) != Bits(actual.Y) || Bits(expected.Z) != Bits(actual.Z))
            Assert.Fail($"{what}: expected {Show(expected)}, got {Show(actual)}.");
    }

    private static void Same(Quaternion expected, Quaternion actual, string what)
    {
        if (Bits(expected.X) != Bits(actual.X) || Bits(expected.Y) != Bits(actual.Y) ||
            Bits(expected.Z) != Bits(actual.Z) || Bits(expected.W) != Bits(actual.W))
            Assert.Fail($"{what}: expected {Show(expected)}, got {Show(actual)}.");
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// The R format writes enough digits to tell apart two floats that differ only in the last bit.
    /// </summary>
    private static string Show(Vector3 v) => $"({v.X:R}, {v.Y:R}, {v.Z:R})";
    private static string Show(Quaternion q) => $"({q.X:R}, {q.Y:R}, {q.Z:R}, {q.W:R})";
}
