/*
 * Builds the object trees for snakes, bullets and pickups, either as shared static templates or
 * through methods that return a new template on each call. Small helpers (Child, Mesh, Deco,
 * Effect, Audio) attach one part each, and the template builders combine them from the root down.
 * Style models stay apart from the head and segment assemblies, whose model holder starts empty.
 * Within an assembly the children are made first and the controlling component last, because that
 * component is handed references to them. The map and match builders use Child and Mesh too, so a
 * change to either helper reaches well beyond snakes.
 */
using System.Numerics;

namespace CoilArena.Game.Scenes;

/// <summary>
/// The templates of the game's objects: five head models, five body models, the head and segment
/// assemblies, the enemy, the bullet and the pickup. Every model has its own low-poly shapes and
/// colours, so a player tells the styles apart at a glance.
/// </summary>
public static class Prefabs
{
    /// <summary>
    /// Indexed by the numeric value of HeadStyle, so rows must keep the enum's order. A style
    /// without a row fails with an index error when its model is built.
    /// </summary>
    public static readonly Color4[] HeadColors =
    {
        new(0.95f, 0.55f, 0.15f), // CLAW01 orange
        new(0.85f, 0.18f, 0.20f), // CLAW02 red
        new(0.55f, 0.25f, 0.80f), // CLAW03 purple
        new(0.12f, 0.45f, 0.42f), // CLAW04 dark teal
        new(0.35f, 0.55f, 0.85f), // GUN steel blue
    };

    /// <summary>
    /// Indexed by the numeric value of BodyStyle, under the same rule as HeadColors: one row per
    /// style, in enum order.
    /// </summary>
    public static readonly Color4[] BodyColors =
    {
        new(0.55f, 0.80f, 0.35f), // NORMAL green
        new(0.90f, 0.75f, 0.20f), // SPIKE_01 yellow
        new(0.35f, 0.55f, 0.85f), // GUN steel blue
        new(0.80f, 0.30f, 0.55f), // SPIKE_02 magenta
        new(0.85f, 0.12f, 0.12f), // FOOD apple red
    };

    /// <summary>
    /// Static fields are initialised in text order, so these shared colours stand above the static
    /// templates whose builders read them.
    /// </summary>
    private static readonly Color4 Steel = new(0.30f, 0.32f, 0.36f);
    private static readonly Color4 Bone = new(0.85f, 0.84f, 0.78f);
    private static readonly Color4 Eye = new(0.98f, 0.98f, 0.95f);
    private static readonly Color4 Pupil = new(0.05f, 0.05f, 0.08f);

    /// <summary>
    /// The position is relative to the parent, so moving or hiding the parent takes the child with
    /// it. Left out, it puts the child at the parent's origin.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPos = default)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = localPos;
        return o;
    }

    /// <summary>
    /// T lets a caller pick a renderer subclass: body skins ask for SkinnedMeshRenderer, everything
    /// else here for the plain one. The offset and turn shift only the drawn shape, not the object,
    /// so a collider on the same object stays where it is.
    /// </summary>
    public static T Mesh<T>(SceneObject o, PrimitiveMesh mesh, Vector3 size, Color4 color, Vector3 offset = default,
        Quaternion? turn = null, bool shadow = false) where T : MeshRenderer, new()
    {
        var renderer = o.AddComponent<T>(r =>
        {
            r.Mesh = mesh;
            r.Size = size;
            r.Color = color;
            r.Offset = offset;
            // A default Quaternion is all zeros, which is no rotation at all. The parameter is
            // therefore nullable, and null becomes the identity.
            r.LocalTurn = turn ?? Quaternion.Identity;
            r.CastsShadow = shadow;
        });
        // Made with the renderer from its colour, as its first draw or flash would: those then make nothing in play.
        _ = renderer.Material;
        // Handing the renderer back lets a caller go on to its material, as Bullet does to set the
        // emission.
        return renderer;
    }

    /// <summary>
    /// Places the part by moving its own child object and leaves the mesh offset at zero. It adds
    /// no collider and casts no shadow, so a part made this way changes the look and not what can
    /// be hit.
    /// </summary>
    private static MeshRenderer Deco(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 pos, Vector3 size, Color4 color,
        Quaternion? turn = null)
    {
        var o = Child(parent, name, pos);
        return Mesh<MeshRenderer>(o, mesh, size, color, default, turn);
    }

    // ---- head models ----

    public static List<Template> HeadModels()
    {
        // GetValues returns the styles in order of value, so with values running from 0 without
        // gaps a template's list index equals its style number.
        var list = new List<Template>();
        foreach (HeadStyle s in Enum.GetValues<HeadStyle>()) list.Add(HeadModel(s));
        return list;
    }

    /// <summary>
    /// The skin goes on the root and the details on children. All styles share the body sphere and
    /// the eyes; after that a gun head gets a barrel, and any other style gets pincers with
    /// colliders.
    /// </summary>
    public static Template HeadModel(HeadStyle style) => new($"Head_{style}", root =>
    {
        var color = HeadColors[(int)style];
        root.AddComponent<Style>(s => s.HeadStyle = style);
        // The skin: the renderer a hurt flashes.
        Mesh<MeshRenderer>(root, style == HeadStyle.GUN ? PrimitiveMesh.Box : PrimitiveMesh.Sphere,
            style == HeadStyle.GUN ? new Vector3(0.5f, 0.38f, 0.55f) : new Vector3(0.56f, 0.44f, 0.6f),
            color, new Vector3(0, 0.22f, 0), shadow: true);
        // The same sphere for all head styles, so a style changes the look but not how large a
        // target the head is. The player's remains in MatchObjects repeat this height and radius;
        // change them together to keep the two alike.
        var body = Child(root, "Body", new Vector3(0, 0.2f, 0));
        body.AddComponent<SphereCollider>(c => c.Radius = 0.28f);
        // Eyes look forward (+z).
        Deco(root, "EyeL", PrimitiveMesh.Sphere, new Vector3(-0.14f, 0.36f, 0.2f), new Vector3(0.13f), Eye);
        Deco(root, "EyeR", PrimitiveMesh.Sphere, new Vector3(0.14f, 0.36f, 0.2f), new Vector3(0.13f), Eye);
        Deco(root, "PupilL", PrimitiveMesh.Sphere, new Vector3(-0.14f, 0.37f, 0.26f), new Vector3(0.06f), Pupil);
        Deco(root, "PupilR", PrimitiveMesh.Sphere, new Vector3(0.14f, 0.37f, 0.26f), new Vector3(0.06f), Pupil);

        if (style == HeadStyle.GUN)
        {
            Deco(root, "Barrel", PrimitiveMesh.Cylinder, new Vector3(0, 0.22f, 0.42f), new Vector3(0.12f, 0.35f, 0.12f), Steel,
                Rotation.FromEuler(90, 0, 0));
            Deco(root, "Muzzle", PrimitiveMesh.Cylinder, new Vector3(0, 0.22f, 0.6f), new Vector3(0.16f, 0.06f, 0.16f), Pupil,
                Rotation.FromEuler(90, 0, 0));
            // Leaving here means a gun head has no "Claw" child and no claw collider.
            return;
        }

        // Claw heads differ in pincer count and shape.
        int pincers = style switch { HeadStyle.CLAW01 => 2, HeadStyle.CLAW02 => 2, HeadStyle.CLAW03 => 3, _ => 4 };
        // CLAW04 takes the fallback arm in both switches (4 pincers, length 0.34), and so would a
        // new style that is not a gun.
        float length = style switch { HeadStyle.CLAW01 => 0.22f, HeadStyle.CLAW02 => 0.3f, HeadStyle.CLAW03 => 0.28f, _ => 0.34f };
        // Mixing 45% of the near-black pupil colour into the head colour darkens it: CLAW01's red
        // goes from 0.95 to about 0.55.
        var clawColor = style == HeadStyle.CLAW04 ? new Color4(0.9f, 0.85f, 0.2f) : Color4.Lerp(color, Pupil, 0.45f);
        for (int i = 0; i < pincers; i++)
        {
            // Spreads the pincers evenly over -0.5 to 0.5: three give -0.5, 0 and 0.5, so x is
            // -0.18, 0 and 0.18. The float cast keeps the division from truncating to 0, and the
            // check for one pincer avoids 0/0.
            float t = pincers == 1 ? 0 : i / (float)(pincers - 1) - 0.5f;
            float x = t * 0.36f;
            var claw = Child(root, "Claw", new Vector3(x, 0.14f, 0.34f));
            // Centred at z 0.34, the sphere reaches 0.48 forward, 0.2 beyond the body sphere, so
            // the claws meet things first. The radius ignores the pincer length, which is only
            // visual.
            claw.AddComponent<SphereCollider>(c => c.Radius = 0.14f);
            // The cone is tipped forward, and the second angle fans the pincers from 20 degrees on
            // the first to -20 on the last. The offset grows with the length, so longer pincers
            // sit further out.
            Mesh<MeshRenderer>(claw, style == HeadStyle.CLAW02 ? PrimitiveMesh.Wedge : PrimitiveMesh.Cone,
                new Vector3(0.1f, length, 0.1f), clawColor, new Vector3(0, 0, length * 0.3f),
                Rotation.FromEuler(90, -t * 40f, 0));
        }
    });

    // ---- body models ----

    public static List<Template> BodyModels()
    {
        var list = new List<Template>();
        foreach (BodyStyle s in Enum.GetValues<BodyStyle>()) list.Add(BodyModel(s));
        return list;
    }

    /// <summary>
    /// Follows the pattern of HeadModel: skin on the root, one body sphere for all styles, then the
    /// parts of the style. NORMAL matches no case in the switch below and stays a plain ball.
    /// </summary>
    public static Template BodyModel(BodyStyle style) => new($"Body_{style}", root =>
    {
        var color = BodyColors[(int)style];
        root.AddComponent<Style>(s => s.BodyStyle = style);
        root.AddComponent<Animator>();
        var body = Child(root, "Body", new Vector3(0, 0.18f, 0));
        body.AddComponent<SphereCollider>(c => c.Radius = 0.2f);

        if (style == BodyStyle.FOOD)
        {
            Mesh<SkinnedMeshRenderer>(root, PrimitiveMesh.Sphere, new Vector3(0.36f, 0.34f, 0.36f), color, new Vector3(0, 0.2f, 0), shadow: true);
            Deco(root, "Stem", PrimitiveMesh.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(0.04f, 0.12f, 0.04f), new Color4(0.4f, 0.25f, 0.1f));
            Deco(root, "Leaf", PrimitiveMesh.Sphere, new Vector3(0.07f, 0.44f, 0), new Vector3(0.14f, 0.04f, 0.08f), new Color4(0.25f, 0.7f, 0.2f),
                Rotation.FromEuler(0, 0, 25));
            // Food is complete here; going on would add a second skin to the same root.
            return;
        }

        Mesh<SkinnedMeshRenderer>(root, PrimitiveMesh.Sphere, new Vector3(0.42f, 0.36f, 0.42f), color, new Vector3(0, 0.18f, 0), shadow: true);
        switch (style)
        {
            case BodyStyle.SPIKE_01:
                // Two side spikes that bite.
                Spike(root, new Vector3(-0.24f, 0.18f, 0), Rotation.FromEuler(0, 0, 90), 0.26f);
                Spike(root, new Vector3(0.24f, 0.18f, 0), Rotation.FromEuler(0, 0, -90), 0.26f);
                break;
            case BodyStyle.SPIKE_02:
                // A crown of four longer spikes, sides and top.
                Spike(root, new Vector3(-0.25f, 0.18f, 0), Rotation.FromEuler(0, 0, 90), 0.34f);
                Spike(root, new Vector3(0.25f, 0.18f, 0), Rotation.FromEuler(0, 0, -90), 0.34f);
                Spike(root, new Vector3(0, 0.4f, 0), Quaternion.Identity, 0.3f);
                // The rear spike points along -z, away from the side the eyes face.
                Spike(root, new Vector3(0, 0.18f, -0.24f), Rotation.FromEuler(-90, 0, 0), 0.26f);
                break;
            case BodyStyle.GUN:
                Deco(root, "BarrelL", PrimitiveMesh.Cylinder, new Vector3(-0.26f, 0.2f, 0), new Vector3(0.1f, 0.22f, 0.1f), Steel,
                    Rotation.FromEuler(0, 0, 90));
                Deco(root, "BarrelR", PrimitiveMesh.Cylinder, new Vector3(0.26f, 0.2f, 0), new Vector3(0.1f, 0.22f, 0.1f), Steel,
                    Rotation.FromEuler(0, 0, 90));
                Deco(root, "Turret", PrimitiveMesh.Box, new Vector3(0, 0.38f, 0), new Vector3(0.18f, 0.1f, 0.18f), Steel);
                break;
        }
    });

    /// <summary>
    /// The child is named "Claw" like a head's pincers, so spikes and pincers share one structure:
    /// a named child with a sphere collider and a mesh.
    /// </summary>
    private static void Spike(SceneObject root, Vector3 pos, Quaternion turn, float length)
    {
        var claw = Child(root, "Claw", pos);
        // The radius is fixed and centred on pos, so a longer spike looks longer but touches no
        // further. A side spike at x 0.24 reaches 0.36 whatever its length.
        claw.AddComponent<SphereCollider>(c => c.Radius = 0.12f);
        // The offset is turned with the cone so that it moves out along its own axis. For the left
        // spike of SPIKE_01, 0.26 * 0.45 = 0.117 along -x puts the mesh at about x -0.357.
        Mesh<MeshRenderer>(claw, PrimitiveMesh.Cone, new Vector3(0.12f, length, 0.12f), new Color4(0.92f, 0.92f, 0.9f),
            Rotation.Apply(turn, new Vector3(0, length * 0.45f, 0)), turn);
    }

    // ---- assemblies ----

    private static ParticleEffect Effect(SceneObject parent, string name, ParticleKind kind, Color4 color, bool loop,
        float duration = 0.6f, bool active = true, Vector3 pos = default, float size = 1f)
    {
        var o = Child(parent, name, pos);
        var p = o.AddComponent<ParticleEffect>(e =>
        {
            e.Kind = kind;
            e.Color = color;
            e.Loop = loop;
            e.Duration = duration;
            e.Size = size;
        });
        // The switch is on the effect's own object. The looping glow and shield start inactive and
        // show only once activated, while the one-shot effects keep their object active.
        o.SetActive(active);
        return p;
    }

    private static Sound Audio(SceneObject parent, string name, string clip)
    {
        var o = Child(parent, name);
        return o.AddComponent<Sound>(s => s.Clip = clip);
    }

    /// <summary>
    /// Starts hidden, and the owner receives it as its Skeleton. It has no collider of its own;
    /// BuildPlayer adds one for the player's head only. The bone scales with size, so the head
    /// (0.5) and segment (0.38) remains keep the same proportions.
    /// </summary>
    private static SceneObject Remains(SceneObject parent, float size)
    {
        var skeleton = Child(parent, "Skeleton");
        Mesh<MeshRenderer>(skeleton, PrimitiveMesh.Torus, new Vector3(size, size * 0.5f, size), Bone, new Vector3(0, 0.08f, 0));
        Deco(skeleton, "Bone", PrimitiveMesh.Capsule, new Vector3(0, 0.1f, 0), new Vector3(size * 0.3f, size * 0.8f, size * 0.3f), Bone,
            Rotation.FromEuler(90, 30, 0));
        skeleton.SetActive(false);
        return skeleton;
    }

    /// <summary>A head: pivot, model holder, remains, glow, explosion, shield, sounds, its agent and body.</summary>
    public static Template Head(float agentSpeed) => new("Head", root =>
    {
        // A head hears of what bites or feeds it and of the zone volumes it walks into.
        root.AddComponent<PhysicsBody>(b =>
        {
            b.ListenLayers = PhysicsBody.Layers((int)CollisionType.CLAW, (int)CollisionType.BULLET, (int)CollisionType.CHOCOLATE,
                (int)CollisionType.COLLECTIBLE, (int)CollisionType.ZONE);
            b.IgnoreOwnTag = true; // a snake's own side never hurts it
        });
        // Only the head assembly gets an agent; Segment has none, so its movement has to come from
        // elsewhere. Speed is the one value that differs between player and enemy, which is why
        // Head is a method with a parameter.
        root.AddComponent<NavAgent>(a =>
        {
            a.Speed = agentSpeed;
            a.Acceleration = 10f;
            a.AngularSpeed = 360f;
            a.Radius = 0.25f;
        });
        var pivot = Child(root, "Pivot");
        var model = Child(pivot, "Model");
        // Models of the styles worn come and go under the holder: room for a few, made with the part.
        model.Transform.EnsureChildCapacity(4);
        var skeleton = Remains(pivot, 0.5f);
        var glow = Effect(root, "Glow", ParticleKind.Glow, new Color4(0.55f, 1f, 1f, 1f), loop: true, active: false, size: 0.85f);
        var explode = Effect(root, "Explode", ParticleKind.Explosion, new Color4(1f, 0.6f, 0.2f), loop: false, duration: 0.7f);
        var shield = Effect(root, "Shield", ParticleKind.Shield, new Color4(0.5f, 0.8f, 1f, 0.45f), loop: true, active: false, size: 1.1f);
        var bite = Audio(root, "AudioBite", "bite");
        var pop = Audio(root, "AudioPop", "pop");
        root.AddComponent<Head>(h =>
        {
            h.Pivot = pivot.Transform;
            h.Model = model;
            h.Skeleton = skeleton;
            h.PSGlow = glow;
            h.PSExplode = explode;
            h.PSShield = shield;
            h.AudioBite = bite;
            h.AudioPop = pop;
        });
    });

    /// <summary>One segment of a chain.</summary>
    public static readonly Template Segment = new("Segment", root =>
    {
        // Not the zone volumes: a chain lies in one most of the time, and only its head's zone counts.
        root.AddComponent<PhysicsBody>(b =>
        {
            // COLLECTIBLE is left out as well, so a pickup is met by the head and not by the chain
            // behind it.
            b.ListenLayers = PhysicsBody.Layers((int)CollisionType.CLAW, (int)CollisionType.BULLET, (int)CollisionType.CHOCOLATE);
            b.IgnoreOwnTag = true;
        });
        var pivot = Child(root, "Pivot");
        var model = Child(pivot, "Model");
        // Models of the styles worn come and go under the holder: room for a few, made with the part.
        model.Transform.EnsureChildCapacity(4);
        var skeleton = Remains(pivot, 0.38f);
        var glow = Effect(root, "Glow", ParticleKind.Glow, new Color4(0.55f, 1f, 1f, 1f), loop: true, active: false, size: 0.65f);
        var explode = Effect(root, "Explode", ParticleKind.Explosion, new Color4(1f, 0.7f, 0.3f), loop: false, duration: 0.6f);
        var bite = Audio(root, "AudioBite", "bite");
        var pop = Audio(root, "AudioPop", "pop");
        root.AddComponent<Body>(b =>
        {
            b.Pivot = pivot.Transform;
            b.Model = model;
            b.Skeleton = skeleton;
            b.PSGlow = glow;
            b.PSExplode = explode;
            b.AudioBite = bite;
            b.AudioPop = pop;
        });
    });

    /// <summary>
    /// Holds only the head at first; segments are not made here, and the Enemy component gets the
    /// Segment template to make them from. Segment is declared above, so it is already set when
    /// this initialiser runs.
    /// </summary>
    public static readonly Template Enemy = new("Enemy", root =>
    {
        root.Tag = Tag.ENEMY;
        // The head and the longest chain of segments any zone draws.
        root.Transform.EnsureChildCapacity(1 + Tuning.Pools.SEGMENTS_PER_ENEMY);
        var head = Head(agentSpeed: Tuning.Snakes.ENEMY_SPEED).Instantiate(root.Transform);
        root.AddComponent<Enemy>(e =>
        {
            // The null-forgiving mark rests on Head's builder, which adds the Head component to
            // the root of its template.
            e.Head = head.GetComponent<Head>()!;
            e.PrefabBody = Segment;
        });
    });

    public static readonly Template Bullet = new("Bullet", root =>
    {
        // Heads and segments name this layer in their ListenLayers, which is how they hear of a
        // bullet. The bullet's own body listens for chocolate alone.
        root.Layer = (int)CollisionType.BULLET;
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.3f, 0.4f));
        root.AddComponent<PhysicsBody>(b => b.ListenLayers = PhysicsBody.Layers((int)CollisionType.CHOCOLATE));
        // The shape has its own child, beside the hit effect and not above it, so hiding the shape
        // leaves the effect showing.
        var model = Child(root, "Model", new Vector3(0, 0.25f, 0));
        Mesh<MeshRenderer>(model, PrimitiveMesh.Capsule, new Vector3(0.1f, 0.26f, 0.1f), new Color4(1f, 0.9f, 0.3f), default,
            Rotation.FromEuler(90, 0, 0)).Material.Emission = new Color4(0.6f, 0.5f, 0.1f);
        var hit = Effect(root, "Hit", ParticleKind.Hit, new Color4(1f, 0.9f, 0.4f), loop: false, duration: 0.4f);
        // The sound shares the effect's object, so switching that object off would take both away.
        hit.SceneObject.AddComponent<Sound>(s => s.Clip = "hit");
        root.AddComponent<Bullet>(b =>
        {
            b.ObjectBullet = model;
            b.ParticleHit = hit;
        });
    });

    /// <summary>
    /// Has no mesh or collider of its own. Head and body models bring both with them, in their skin
    /// and body sphere.
    /// </summary>
    public static readonly Template Collectible = new("Collectible", root =>
    {
        root.AddComponent<Sound>(s => s.Clip = "pickup");
        root.Transform.EnsureChildCapacity(4); // the model it shows
        root.AddComponent<Collectible>();
    });
}
