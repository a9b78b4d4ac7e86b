/*
 * Builds a fixed scene out of primitive meshes: an arena, snakes, pickups, bullets, debris, a hint
 * arrow and particle effects. Load registers Build as the scene's builder and loads the scene;
 * Build creates one root object, puts a DemoScript on it and hands that script the objects it
 * needs through its fields and lists. The models are put together by BuildHead, BuildBody,
 * BuildArena and ChocolateBlock, which all end in Part, where one coloured mesh becomes one
 * renderer. Nothing here is random, so each build gives the same layout. Models face +Z, and the
 * floor's top is at y = 0.
 */
using System.Numerics;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// A representative full zone made of plain host objects, so the look and the frame rate can be judged
/// without the game: three zone floors with walls, chocolate blocks, the player's snake (head and 20
/// segments, glowing), ten enemy snakes of up to 15 segments, spinning pickups, bullets, remains and
/// particle effects, all moved by <see cref="DemoScript"/>.
/// </summary>
public static class DemoScene
{
    public const string SCENE_NAME = "Demo";

    /// <summary>
    /// BuildHead has a case for each of these; a new style without one would show only the round
    /// head and eyes.
    /// </summary>
    public enum Head { Claw01, Claw02, Claw03, Claw04, Gun }
    /// <summary>
    /// Normal has no case in BuildBody's switch and is the bare ball; Food replaces the ball
    /// altogether.
    /// </summary>
    public enum Body { Normal, Spike01, Gun, Spike02, Food }

    public static readonly Color4 Ivory = new(0.96f, 0.93f, 0.84f);
    public static readonly Color4 Steel = new(0.72f, 0.75f, 0.8f);
    public static readonly Color4 Gunmetal = new(0.25f, 0.27f, 0.32f);
    public static readonly Color4 Chocolate = new(0.42f, 0.24f, 0.14f);

    /// <summary>
    /// Indexed by enemy number in Build, so it needs at least as many entries as there are enemies.
    /// </summary>
    private static readonly Color4[] EnemyColors =
    {
        new(0.62f, 0.38f, 0.95f), new(1f, 0.55f, 0.2f), new(0.25f, 0.62f, 1f), new(1f, 0.42f, 0.65f),
        new(0.2f, 0.8f, 0.78f), new(0.98f, 0.82f, 0.22f), new(0.9f, 0.3f, 0.3f), new(0.55f, 0.85f, 0.3f),
        new(0.45f, 0.5f, 0.98f), new(0.95f, 0.6f, 0.85f),
    };

    /// <summary>Registers and loads the demo scene; returns its script (whose <see cref="DemoScript.PlayerHead"/> the camera follows).</summary>
    public static DemoScript Load(Engine engine)
    {
        // The builder assigns this captured variable while the scene loads. It must have run by
        // the time Scenes.Load returns, or the method throws instead of returning null.
        DemoScript? script = null;
        engine.Scenes.Register(SCENE_NAME, _ => script = Build(engine));
        engine.Scenes.Load(SCENE_NAME);
        return script ?? throw new InvalidOperationException("The demo scene did not build.");
    }

    /// <summary>
    /// The order matters here: the player and the enemies must exist before the effects near the
    /// end, which attach to the player's head and to the third enemy.
    /// </summary>
    public static DemoScript Build(Engine engine)
    {
        var root = new SceneObject(engine, "DemoRoot");
        BuildArena(engine, root.Transform);
        var script = root.AddComponent<DemoScript>();

        // The player: a claw head, a mixed chain, a glow under every part.
        var playerColor = new Color4(0.3f, 0.85f, 0.4f);
        // The remainder by 5 repeats Normal, Spike01, Gun, Spike02, Food four times over the 20
        // segments, so the player's chain shows each body style.
        var styles = new Body[20];
        for (int i = 0; i < styles.Length; i++)
            styles[i] = (i % 5) switch { 1 => Body.Spike01, 2 => Body.Gun, 3 => Body.Spike02, 4 => Body.Food, _ => Body.Normal };
        script.Player = MakeSnake(engine, root.Transform, "Player", Head.Claw01, styles, playerColor, glow: true);

        // One head per enemy, in step with EnemyColors; raising the loop's count below means
        // extending both arrays.
        var heads = new[] { Head.Claw02, Head.Gun, Head.Claw03, Head.Claw04, Head.Claw01, Head.Gun, Head.Claw02, Head.Claw03, Head.Claw04, Head.Gun };
        for (int e = 0; e < 10; e++)
        {
            // 7 and 10 share no factor, so the ten enemies get ten different lengths: 6, 13, 10,
            // 7, 14, 11, 8, 15, 12, 9, which is 105 segments in total.
            int n = 6 + (e * 7) % 10; // 6 to 15 segments
            var body = new Body[n];
            // Adding e shifts the pattern, so neighbouring enemies start on different styles. Guns
            // appear only on enemies 0, 3, 6 and 9; on the others remainder 3 falls through to
            // Normal. Enemy 0 runs Normal, Spike01, Spike02, Gun.
            for (int i = 0; i < n; i++)
                body[i] = ((i + e) % 4) switch { 1 => Body.Spike01, 2 => Body.Spike02, 3 when e % 3 == 0 => Body.Gun, _ => Body.Normal };
            script.Enemies.Add(MakeSnake(engine, root.Transform, $"Enemy{e}", heads[e], body, EnemyColors[e], glow: false));
        }

        // Pickups: one of each kind, spinning on a ring.
        var pickupKinds = new (Head? head, Body? body)[] { (Head.Gun, null), (Head.Claw03, null), (null, Body.Spike01), (null, Body.Gun), (null, Body.Food), (null, Body.Food), (null, Body.Spike02) };
        // Each entry sets either a head or a body, never both or neither; the b!.Value below
        // throws for an entry with neither.
        for (int i = 0; i < pickupKinds.Length; i++)
        {
            var p = new SceneObject(engine, $"Pickup{i}", root.Transform);
            // The model sits on a child object so that its 0.8 scale leaves the ring and the
            // sparkle, which belong to the parent, at full size.
            var model = new SceneObject(engine, "Model", p.Transform);
            var (h, b) = pickupKinds[i];
            var color = new Color4(1f, 0.9f, 0.45f);
            if (h is Head hs) BuildHead(model, hs, color, shadow: false);
            else BuildBody(model, b!.Value, color, shadow: false, skinned: false);
            model.Transform.LocalScale = new Vector3(0.8f);
            // Lifted 0.02 so that the ring's centre is just above the floor's surface.
            Part(p, PrimitiveMesh.Torus, new Vector3(0.75f, 0.5f, 0.75f), new Vector3(0, 0.02f, 0), new Color4(1f, 0.85f, 0.3f), emission: new Color4(0.35f, 0.25f, 0f));
            p.AddComponent<ParticleEffect>(fx => { fx.Kind = ParticleKind.Sparkle; fx.Loop = true; fx.Duration = 2f; fx.Color = new Color4(1f, 0.95f, 0.6f); fx.Size = 1.2f; });
            script.Pickups.Add(p);
        }

        // Bullets in flight from the gun enemies.
        for (int i = 0; i < 6; i++)
        {
            // No position is set here; the bullet starts at the root's origin and is handed to the
            // script through its list.
            var bullet = new SceneObject(engine, $"Bullet{i}", root.Transform);
            // The quarter turn about X lays the capsule's long Y axis along Z, the direction
            // models face.
            Part(bullet, PrimitiveMesh.Capsule, new Vector3(0.12f, 0.12f, 0.12f), Vector3.Zero, new Color4(1f, 0.85f, 0.3f),
                turn: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), emission: new Color4(1f, 0.6f, 0.1f), shadow: true);
            script.Bullets.Add(bullet);
        }

        // Remains of an exploded snake part.
        var remains = new SceneObject(engine, "Remains", root.Transform);
        remains.Transform.Position = new Vector3(-3.5f, 0, -4.5f);
        // Steps of 1.1 radians end at 5.5, short of a full turn (about 6.28), so the six pieces
        // spread round a circle of radius 0.3 without one landing on another. Capsules and boxes
        // alternate, and one side grows from 0.1 to 0.25.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.1f;
            Part(remains, i % 2 == 0 ? PrimitiveMesh.Capsule : PrimitiveMesh.Box, new Vector3(0.1f, 0.1f, 0.1f + 0.03f * i),
                new Vector3(MathF.Cos(a) * 0.3f, 0.05f, MathF.Sin(a) * 0.3f), new Color4(0.85f, 0.83f, 0.78f),
                turn: Quaternion.CreateFromYawPitchRoll(a, MathF.PI / 2, 0));
        }

        // The hint arrow, pointing at the next zone.
        var arrow = new SceneObject(engine, "HintArrow", root.Transform);
        // The shaft reaches from z = -0.5 to 0.1, and the head in front of it makes the arrow
        // point along +Z.
        Part(arrow, PrimitiveMesh.Box, new Vector3(0.25f, 0.08f, 0.6f), new Vector3(0, 0, -0.2f), new Color4(1f, 0.85f, 0.2f), emission: new Color4(0.4f, 0.3f, 0f), shadow: true);
        // The size is given before the turn: the pyramid's 0.5 height becomes its length along Z,
        // and its 0.08 depth becomes the thickness, equal to the shaft's.
        Part(arrow, PrimitiveMesh.Pyramid, new Vector3(0.6f, 0.5f, 0.08f), new Vector3(0, 0, 0.3f), new Color4(1f, 0.85f, 0.2f),
            turn: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), emission: new Color4(0.4f, 0.3f, 0f));
        script.Arrow = arrow;

        // One-shot effects the script replays.
        script.Explosion = Effect(engine, root.Transform, ParticleKind.Explosion, new Color4(0.62f, 0.38f, 0.95f), 0.9f, 1f);
        script.Hit = Effect(engine, root.Transform, ParticleKind.Hit, new Color4(1f, 0.7f, 0.3f), 0.35f, 1f);
        script.Celebration = Effect(engine, root.Transform, ParticleKind.Celebration, Color4.White, 2.2f, 1f);
        // Parented to the player's head instead of the root, so it goes where the head goes.
        script.Emoji = Effect(engine, script.Player.Head.Transform, ParticleKind.Emoji, Color4.White, 1.4f, 1f);
        script.Sfx = new SceneObject(engine, "Sfx", root.Transform).AddComponent<Sound>();
        // The shield loops and sits directly on the enemy's head object, so it bypasses Effect and
        // the script gets no separate reference to it.
        var shield = script.Enemies[2].Head;
        shield.AddComponent<ParticleEffect>(fx => { fx.Kind = ParticleKind.Shield; fx.Loop = true; fx.Duration = 2f; fx.Color = new Color4(0.4f, 0.8f, 1f); fx.Size = 0.9f; });
        return script;
    }

    /// <summary>
    /// Gives the effect an object of its own, named after its kind. Loop is not set, unlike for the
    /// sparkle, glow and shield effects.
    /// </summary>
    private static ParticleEffect Effect(Engine engine, Transform parent, ParticleKind kind, Color4 color, float duration, float size)
    {
        var o = new SceneObject(engine, kind.ToString(), parent);
        return o.AddComponent<ParticleEffect>(fx => { fx.Kind = kind; fx.Color = color; fx.Duration = duration; fx.Size = size; });
    }

    private static void BuildArena(Engine engine, Transform root)
    {
        // The floors are 16 units square with centres 16 apart, so their edges meet: the second
        // continues the first along +Z and the third along +X, forming an L.
        var floors = new (Vector3 centre, Color4 color)[]
        {
            (new Vector3(0, 0, 0), new Color4(0.55f, 0.78f, 0.5f)),
            (new Vector3(0, 0, 16), new Color4(0.9f, 0.78f, 0.52f)),
            (new Vector3(16, 0, 0), new Color4(0.68f, 0.62f, 0.86f)),
        };
        foreach (var (c, color) in floors)
        {
            var f = new SceneObject(engine, "Floor", root);
            f.Transform.Position = c;
            // Centred at -0.25 with a height of 0.5, which puts the top at exactly y = 0, where
            // the walls, blocks and snakes stand.
            Part(f, PrimitiveMesh.Box, new Vector3(16f, 0.5f, 16f), new Vector3(0, -0.25f, 0), color);
            // a darker skirt shows the floor's edge against the background
            Part(f, PrimitiveMesh.Box, new Vector3(16.3f, 0.3f, 16.3f), new Vector3(0, -0.45f, 0), Scale(color, 0.6f));
        }

        var wall = new Color4(0.86f, 0.84f, 0.92f);
        var gate = new Color4(1f, 0.45f, 0.35f);
        // outer border
        Wall(engine, root, new Vector3(0, 0, -8), new Vector3(16, 0.8f, 0.4f), wall);
        // One wall serves two floors: centred on z = 8 with length 32, it runs from -8 to 24.
        Wall(engine, root, new Vector3(-8, 0, 8), new Vector3(0.4f, 0.8f, 32), wall);
        Wall(engine, root, new Vector3(8, 0, 16), new Vector3(0.4f, 0.8f, 16), wall);
        Wall(engine, root, new Vector3(0, 0, 24), new Vector3(16, 0.8f, 0.4f), wall);
        Wall(engine, root, new Vector3(16, 0, -8), new Vector3(16, 0.8f, 0.4f), wall);
        Wall(engine, root, new Vector3(16, 0, 8), new Vector3(16, 0.8f, 0.4f), wall);
        Wall(engine, root, new Vector3(24, 0, 0), new Vector3(0.4f, 0.8f, 16), wall);
        // zone walls: closed toward zone 1, opened (sunk) toward zone 2
        Wall(engine, root, new Vector3(0, 0, 8), new Vector3(16, 0.8f, 0.3f), gate);
        // Sunk by 0.7, the 0.8 high wall rises only 0.1 above the floor, before its cap.
        Wall(engine, root, new Vector3(8, -0.7f, 0), new Vector3(0.3f, 0.8f, 16), gate);

        // The first four stand on the first floor, the fifth on the floor along +Z and the last on
        // the floor along +X.
        var blocks = new[] { new Vector3(-5, 0, 3), new Vector3(4.5f, 0, -3.5f), new Vector3(-2, 0, 5.5f), new Vector3(5.5f, 0, 4.5f), new Vector3(3, 0, 18), new Vector3(14, 0, -2) };
        foreach (var b in blocks) ChocolateBlock(engine, root, b);
    }

    /// <summary>
    /// The position is the middle of the wall's foot, not of its box; a negative y sinks the wall
    /// into the floor.
    /// </summary>
    private static void Wall(Engine engine, Transform root, Vector3 at, Vector3 size, Color4 color)
    {
        var w = new SceneObject(engine, "Wall", root);
        w.Transform.Position = at;
        Part(w, PrimitiveMesh.Box, size, new Vector3(0, size.Y / 2, 0), color);
        // The cap sticks out 0.03 on each side and straddles the wall's top edge, so no two faces
        // lie in the same plane and flicker.
        Part(w, PrimitiveMesh.Box, new Vector3(size.X + 0.06f, 0.1f, size.Z + 0.06f), new Vector3(0, size.Y, 0), Scale(color, 0.8f));
    }

    public static void ChocolateBlock(Engine engine, Transform root, Vector3 at)
    {
        var c = new SceneObject(engine, "Chocolate", root);
        c.Transform.Position = at;
        // The angle is derived from x, giving blocks different turns without a random draw: x = -5
        // turns by -1.5 radians, x = 4.5 by 1.35.
        c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.X * 0.3f);
        Part(c, PrimitiveMesh.Box, new Vector3(1.1f, 0.35f, 1.1f), new Vector3(0, 0.175f, 0), Chocolate, shadow: true);
        for (int i = 0; i < 4; i++)
        {
            // The lowest bit of i picks the side in x and the next one the side in z, so 0 to 3
            // visit the four corners. Tiles 0.44 wide at 0.26 from the middle leave a groove of
            // 0.08 between them and a rim of 0.07.
            float x = (i % 2 == 0 ? -1 : 1) * 0.26f, z = (i < 2 ? -1 : 1) * 0.26f;
            // The tile's underside is at 0.34, just inside the slab whose top is at 0.35, so no
            // gap shows.
            Part(c, PrimitiveMesh.Box, new Vector3(0.44f, 0.12f, 0.44f), new Vector3(x, 0.4f, z), Scale(Chocolate, 1.25f));
        }
    }

    /// <summary>
    /// What the script holds of one snake. Segments are listed in the order they were built, the
    /// first one next to the head, and Color is the plain body colour without the glow's
    /// brightening.
    /// </summary>
    public sealed class Snake
    {
        public required SceneObject Head;
        public required List<SceneObject> Segments;
        public required Color4 Color;
    }

    /// <summary>
    /// The head and the segments are siblings under the root, not children of one another, so
    /// moving the head does not drag the chain along; each part has to be placed by itself.
    /// </summary>
    private static Snake MakeSnake(Engine engine, Transform root, string name, Head head, Body[] bodies, Color4 color, bool glow)
    {
        var h = new SceneObject(engine, name + "Head", root);
        h.AddComponent<Animator>().SetTrigger("Move");
        BuildHead(h, head, color, shadow: true);
        if (glow) AddGlow(h, color, 0.9f);
        var list = new List<SceneObject>();
        for (int i = 0; i < bodies.Length; i++)
        {
            var s = new SceneObject(engine, $"{name}Body{i}", root);
            s.AddComponent<Animator>().SetTrigger("Move");
            // Skinned applies to the segment's ball only; spikes and barrels stay plain renderers.
            // Pickups, which get no Animator, pass false.
            BuildBody(s, bodies[i], color, shadow: true, skinned: true);
            if (glow) AddGlow(s, color, 0.7f);
            list.Add(s);
        }
        return new Snake { Head = h, Segments = list, Color = color };
    }

    /// <summary>
    /// Brightening by 1.3 is clamped per channel: the player's (0.3, 0.85, 0.4) becomes (0.39, 1,
    /// 0.52).
    /// </summary>
    private static void AddGlow(SceneObject o, Color4 color, float size) =>
        o.AddComponent<ParticleEffect>(fx => { fx.Kind = ParticleKind.Glow; fx.Loop = true; fx.Duration = 1f; fx.Color = Scale(color, 1.3f); fx.Size = size; });

    /// <summary>A head model: a round head with eyes, and what marks its style in front.</summary>
    public static void BuildHead(SceneObject o, Head style, Color4 color, bool shadow)
    {
        // Only this main ball takes the shadow flag; the eyes and the style's pieces cast none.
        Part(o, PrimitiveMesh.Sphere, new Vector3(0.52f, 0.44f, 0.56f), new Vector3(0, 0.25f, 0), color, shadow: shadow);
        // The loop mirrors a piece across the middle by multiplying x, and below also the turn, by
        // the side's sign. The stackalloc spares a heap array.
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            Part(o, PrimitiveMesh.Sphere, new Vector3(0.17f), new Vector3(side * 0.12f, 0.38f, 0.14f), Color4.White);
            // The pupil lies about 0.067 from the eye's centre, up and forward; with its radius of
            // 0.045 it pokes out of the eye's 0.085 and stays visible.
            Part(o, PrimitiveMesh.Sphere, new Vector3(0.09f), new Vector3(side * 0.12f, 0.41f, 0.2f), new Color4(0.08f, 0.08f, 0.12f));
        }
        switch (style)
        {
            case Head.Claw01: // scissor pincers
                foreach (float side in stackalloc float[] { -1f, 1f })
                {
                    // A positive turn about Y swings +Z toward +X, so side * 0.35 opens this piece
                    // outward, and the tip piece's -side * 0.6 bends back inward to close the
                    // pincer.
                    Part(o, PrimitiveMesh.Wedge, new Vector3(0.1f, 0.16f, 0.22f), new Vector3(side * 0.2f, 0.2f, 0.3f), Ivory,
                        turn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.35f));
                    Part(o, PrimitiveMesh.Wedge, new Vector3(0.08f, 0.13f, 0.2f), new Vector3(side * 0.15f, 0.2f, 0.46f), Ivory,
                        turn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * 0.6f));
                }
                break;
            case Head.Claw02: // horn pincers curling inward
                // The right-hand factor of the product turns first: the cone is laid forward, then
                // swung inward. In the other order the swing would spin the cone about its own
                // axis and not show.
                foreach (float side in stackalloc float[] { -1f, 1f })
                    Part(o, PrimitiveMesh.Cone, new Vector3(0.13f, 0.36f, 0.13f), new Vector3(side * 0.16f, 0.22f, 0.38f), new Color4(0.95f, 0.35f, 0.2f),
                        turn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * 0.45f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                break;
            case Head.Claw03: // crab claws: a knuckle and two jaws each side
                foreach (float side in stackalloc float[] { -1f, 1f })
                {
                    Part(o, PrimitiveMesh.Sphere, new Vector3(0.16f), new Vector3(side * 0.22f, 0.2f, 0.3f), Scale(color, 0.75f));
                    // The outer jaw turns outward and the inner one inward, so the two form an
                    // open V in front of the knuckle.
                    Part(o, PrimitiveMesh.Wedge, new Vector3(0.07f, 0.1f, 0.22f), new Vector3(side * 0.26f, 0.2f, 0.47f), Ivory,
                        turn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.3f));
                    Part(o, PrimitiveMesh.Wedge, new Vector3(0.07f, 0.1f, 0.22f), new Vector3(side * 0.17f, 0.2f, 0.47f), Ivory,
                        turn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * 0.4f));
                }
                break;
            case Head.Claw04: // a three-tooth jaw
                // Here i is both the tooth's place and the sign of its turn: the outer teeth lean
                // toward the middle and the centre one points straight ahead.
                for (int i = -1; i <= 1; i++)
                    Part(o, PrimitiveMesh.Pyramid, new Vector3(0.12f, 0.3f, 0.12f), new Vector3(i * 0.13f, 0.16f, 0.38f), Steel,
                        turn: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -i * 0.35f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                Part(o, PrimitiveMesh.Box, new Vector3(0.44f, 0.07f, 0.1f), new Vector3(0, 0.14f, 0.28f), Gunmetal);
                break;
            case Head.Gun: // a turret with a barrel
                Part(o, PrimitiveMesh.Cylinder, new Vector3(0.26f, 0.12f, 0.26f), new Vector3(0, 0.48f, -0.02f), Gunmetal);
                // The barrel runs from z = 0.05 to 0.47, and the steel ring after it sits on that
                // far end.
                Part(o, PrimitiveMesh.Cylinder, new Vector3(0.1f, 0.42f, 0.1f), new Vector3(0, 0.48f, 0.26f), Gunmetal,
                    turn: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                Part(o, PrimitiveMesh.Cylinder, new Vector3(0.14f, 0.06f, 0.14f), new Vector3(0, 0.48f, 0.47f), Steel,
                    turn: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                break;
        }
    }

    /// <summary>A body segment model for <paramref name="style"/>.</summary>
    public static void BuildBody(SceneObject o, Body style, Color4 color, bool shadow, bool skinned)
    {
        // Food ignores the colour passed in and returns before the shared ball is made, or two
        // balls would overlap.
        if (style == Body.Food)
        {
            Part(o, PrimitiveMesh.Sphere, new Vector3(0.4f, 0.36f, 0.4f), new Vector3(0, 0.2f, 0), new Color4(0.9f, 0.16f, 0.14f), shadow: shadow, skinned: skinned);
            Part(o, PrimitiveMesh.Cylinder, new Vector3(0.035f, 0.14f, 0.035f), new Vector3(0, 0.42f, 0), new Color4(0.42f, 0.26f, 0.12f));
            Part(o, PrimitiveMesh.Sphere, new Vector3(0.17f, 0.035f, 0.09f), new Vector3(0.08f, 0.44f, 0), new Color4(0.3f, 0.75f, 0.25f),
                turn: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f));
            return;
        }
        Part(o, PrimitiveMesh.Sphere, new Vector3(0.4f, 0.36f, 0.4f), new Vector3(0, 0.2f, 0), color, shadow: shadow, skinned: skinned);
        switch (style)
        {
            case Body.Spike01: // two long side spikes
                // The turn's sign follows the side, so both tips point outward. A spike covers
                // 0.15 to 0.45 from the middle, which hides its base inside the ball of radius
                // 0.2.
                foreach (float side in stackalloc float[] { -1f, 1f })
                    Part(o, PrimitiveMesh.Cone, new Vector3(0.12f, 0.3f, 0.12f), new Vector3(side * 0.3f, 0.22f, 0), Steel,
                        turn: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * MathF.PI / 2));
                break;
            case Body.Spike02: // a crown of short dark spikes
                for (int i = 0; i < 4; i++)
                {
                    // Starting at 45 degrees puts the four spikes on the diagonals, at 45, 135,
                    // 225 and 315 degrees.
                    float a = i * MathF.PI / 2 + MathF.PI / 4;
                    var dir = new Vector3(MathF.Cos(a), 0.9f, MathF.Sin(a));
                    // The axis is horizontal and at right angles to the spike's direction, so the
                    // turn tips the cone from upright toward that direction by 0.75 radians, about
                    // 43 degrees. Sine and cosine are never both zero, so the axis can be
                    // normalized.
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(dir.Z, 0, -dir.X)), 0.75f);
                    Part(o, PrimitiveMesh.Cone, new Vector3(0.1f, 0.2f, 0.1f), new Vector3(MathF.Cos(a) * 0.12f, 0.38f, MathF.Sin(a) * 0.12f),
                        new Color4(0.55f, 0.1f, 0.16f), turn: turn);
                }
                break;
            case Body.Gun: // barrels to both sides
                Part(o, PrimitiveMesh.Box, new Vector3(0.2f, 0.1f, 0.2f), new Vector3(0, 0.4f, 0), Gunmetal);
                // A cylinder looks the same from both ends, so one turn serves both sides, unlike
                // the spikes.
                foreach (float side in stackalloc float[] { -1f, 1f })
                    Part(o, PrimitiveMesh.Cylinder, new Vector3(0.08f, 0.26f, 0.08f), new Vector3(side * 0.24f, 0.3f, 0), Gunmetal,
                        turn: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                break;
        }
    }

    /// <summary>
    /// Each call adds one more renderer to the same object, so a model is a stack of renderers
    /// sharing one transform. Size, offset and turn therefore live on the renderer and place the
    /// piece relative to the object.
    /// </summary>
    public static MeshRenderer Part(SceneObject o, PrimitiveMesh mesh, Vector3 size, Vector3 offset, Color4 color,
        Quaternion? turn = null, Color4? emission = null, bool shadow = false, bool skinned = false)
    {
        MeshRenderer r = skinned ? o.AddComponent<SkinnedMeshRenderer>() : o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Size = size;
        r.Offset = offset;
        r.Color = color;
        r.LocalTurn = turn ?? Quaternion.Identity;
        r.CastsShadow = shadow;
        // The material is touched only when an emission is given; otherwise it keeps its default.
        if (emission is Color4 e) r.Material.Emission = e;
        return r;
    }

    /// <summary>
    /// Clamping keeps a brightened channel from passing 1, which can shift the hue, and alpha is
    /// left alone. Chocolate times 1.25 gives (0.525, 0.3, 0.175).
    /// </summary>
    public static Color4 Scale(Color4 c, float k) =>
        new(InstanceMath.Clamp01(c.R * k), InstanceMath.Clamp01(c.G * k), InstanceMath.Clamp01(c.B * k), c.A);
}
