using System.Globalization;
using System.Numerics;
using System.Text;

namespace CoilArena.TestKit;

/// <summary>
/// A full zone in steady play, built from the game's own scene code: the main scene's match objects and an
/// arena of 4x4 zones (22 x 22, like the first zone of the real maps) made by the map scene builder. The
/// player's snake has 20 segments (a third of them armed), every populated zone holds 10 enemies of 15
/// segments (gun heads and gun segments among them), bullets fly and pickups spin at the zone's corners.
/// <para>
/// Steady state: the player circles in the middle of zone 0; after every frame a part that exploded is given
/// its style again, so bites, flashes and explosions go on but no snake dies and nothing grows. The count of
/// objects, colliders and agents therefore stays the same from frame to frame. Shared by the allocation test
/// and the benchmarks (bench/Bench links this file).
/// </para>
/// </summary>
public sealed class FullZone
{
    public const float FRAME = 1f / 60f;
    public const int PLAYER_SEGMENTS = 20;
    public const int ENEMIES_PER_ZONE = 10;
    public const int ENEMY_SEGMENTS = 15;
    public const int PICKUPS_PER_ZONE = 8;
    public const string ARENA_SCENE = "Arena16";

    private const int GRID_SIDE = 4;
    private const float ZONE_SIZE = 22f;
    private const float ZONE_PITCH = 26f;

    private readonly List<Enemy> mEnemies = new();
    private readonly Body[] mPlayerBodies;
    private float mSteerAngle;
    private bool mExploded;

    public Engine Engine { get; }
    public MatchObjects.Built Main { get; }
    public SceneObject MapRoot { get; }
    public Map Map { get; }
    public Player Player => Main.Player;
    public IReadOnlyList<Enemy> Enemies => mEnemies;
    public long Frames { get; private set; }

    /// <param name="zones">Populated zones, 1 to 16 (1 on a real map): zone 0 first, each with 10 enemies.</param>
    /// <param name="map">A real map's scene ("Map001" ...) instead of the 4x4 arena.</param>
    public FullZone(int zones = 1, int seed = 7, string? map = null)
    {
        if (zones < 1 || zones > (map == null ? GRID_SIDE * GRID_SIDE : 1))
            throw new ArgumentOutOfRangeException(nameof(zones), "1 to 16 zones on the arena, 1 on a real map.");
        ChannelBase.ClearAll();
        Body.OnExploded.Subscribe((_, _) => mExploded = true);
        Head.OnExploded.Subscribe((_, _) => mExploded = true);
        Config.Remote = new RemoteGameConfig();
        Engine = new Engine(seed);
        MatchObjects.Built? built = null;
        Engine.Scenes.Register("Main", _ => built = MatchObjects.Build());
        var arena = MapData.Parse(ArenaText(), ARENA_SCENE);
        Engine.Scenes.Register(ARENA_SCENE, _ => MapScene.Build(arena));
        MapScene.RegisterAll(Engine.Scenes);
        Engine.Scenes.Load("Main");
        Main = built!;
        Engine.Step(FRAME);
        Engine.Scenes.Load(map ?? ARENA_SCENE, LoadMode.Additive);
        MapRoot = Engine.FindWithTag("Map")!;
        Map = MapRoot.GetComponent<Map>()!;
        Engine.Step(FRAME);
        Loading.OnLoaded.Raise(MapRoot); // the match manager prepares the match: snake rebuilt, zone 0 filled

        GrowPlayer();
        mPlayerBodies = new Body[Player.Bodies.Count];
        for (int i = 0; i < mPlayerBodies.Length; i++) mPlayerBodies[i] = Player.Bodies[i].GetComponent<Body>()!;

        // Zone 0's enemies are the map's own; the other zones get enemies of the same template and recipe.
        foreach (var o in Map.Enemies) mEnemies.Add(o.GetComponent<Enemy>()!);
        for (int i = 0; i < mEnemies.Count; i++) Lengthen(mEnemies[i], i);
        for (int z = 1; z < zones; z++)
            for (int i = 0; i < ENEMIES_PER_ZONE; i++) mEnemies.Add(MakeEnemy(z, i));

        for (int z = 0; z < zones; z++) DropPickups(z);

        Main.GameMgr.Play(); // the map's enemies appear and wander, the first quest starts, the snake may move
        for (int i = Map.Enemies.Count; i < mEnemies.Count; i++) mEnemies[i].Attack(); // as the map does for its own
        for (int i = 0; i < 300; i++) Step(); // everything has appeared, bullets are in flight, pools are warm
    }

    /// <summary>One frame of play: steer, step the engine, give exploded parts their style back.</summary>
    public void Step()
    {
        // A circle of radius 3 around the zone's middle, clear of the pickups in the corners.
        mSteerAngle += FRAME;
        CoilArena.Game.Snakes.Joystick.OnData.Raise(MathF.Cos(mSteerAngle), MathF.Sin(mSteerAngle));
        Engine.Step(FRAME);
        Frames++;
        Restore();
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private void Restore()
    {
        // A part is dead only once it has exploded, and every explosion is announced: without one since the last
        // look, every part still has its style, and a walk over all of them (a pass through memory as large as the
        // world's, which the game itself never makes) would only weigh on the frame being measured.
        if (!mExploded) return;
        mExploded = false;
        var head = Player.Head;
        if (head.IsDead()) head.SetStyle(head.CurrentStyle, Tag.PLAYER);
        foreach (var b in mPlayerBodies)
        {
            if (!b.IsDead()) continue;
            b.SetStyle(b.GetStyle(), Tag.PLAYER);
            b.Move();
        }
        foreach (var e in mEnemies)
        {
            if (e.Head.IsDead()) e.Head.SetStyle(e.Head.CurrentStyle, Tag.ENEMY);
            var bodies = e.BodyObjects;
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i].GetComponent<Body>()!;
                if (b.IsDead()) b.SetStyle(b.GetStyle(), Tag.ENEMY);
            }
        }
    }

    /// <summary>Feeds the snake food until it has its 20 segments, then arms the first ones.</summary>
    private void GrowPlayer()
    {
        Engine.Step(FRAME); // the player subscribes to pickups on its first frame
        var pickups = Main.Collectibles;
        // Food is a body pickup of the food style; every full belly adds a segment.
        for (int guard = 0; Player.Bodies.Count < PLAYER_SEGMENTS; guard++)
        {
            if (guard > 10_000) throw new InvalidOperationException("The snake does not grow on food.");
            Collect(pickups, CollectibleType.BODY, (int)BodyStyle.FOOD);
        }
        // Each armed pickup takes the first plain segment.
        for (int i = 0; i < 4; i++) Collect(pickups, CollectibleType.BODY, (int)BodyStyle.GUN);
        for (int i = 0; i < 3; i++) Collect(pickups, CollectibleType.BODY, (int)BodyStyle.SPIKE_01);
        pickups.ClearAll();
        Engine.Step(FRAME);
    }

    private void Collect(CollectibleMgr pickups, CollectibleType type, int style)
    {
        pickups.Add(type, style, Player, 0);
        // Pickups and models are pooled: the one just placed is the only one showing a model.
        foreach (var c in pickups.Collectibles)
        {
            var t = c.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var model = t.GetChild(i).SceneObject;
                if (!model.ActiveSelf) continue;
                Head.OnCollect.Raise(model);
                model.SetActive(false); // as the head does on a real pickup
                return;
            }
        }
        throw new InvalidOperationException("The pickup was not placed.");

    }

    private static readonly BodyStyle[] EnemyBodies = { BodyStyle.NORMAL, BodyStyle.SPIKE_01, BodyStyle.GUN, BodyStyle.SPIKE_02 };
    private static readonly HeadStyle[] EnemyHeads = { HeadStyle.GUN, HeadStyle.CLAW01, HeadStyle.CLAW02, HeadStyle.CLAW03, HeadStyle.CLAW04 };

    /// <summary>
    /// Gives one of the map's hidden enemies the fixture's recipe, in the map's own order of calls (head, segments,
    /// then hidden again): its segments in use are shown first, so new ones come from the template.
    /// </summary>
    private void Lengthen(Enemy e, int index)
    {
        e.AddHead(EnemyHeads[index % EnemyHeads.Length]);
        foreach (var b in e.BodyObjects) b.SetActive(true);
        for (int i = e.GetBodyLength(); i < ENEMY_SEGMENTS; i++) e.AddBody(EnemyBodies[(i + index) % EnemyBodies.Length]);
        e.Init();
    }

    private Enemy MakeEnemy(int zone, int index)
    {
        var obj = Prefabs.Enemy.Instantiate(MapRoot.Transform);
        var e = obj.GetComponent<Enemy>()!;
        var head = e.AddHead(EnemyHeads[index % EnemyHeads.Length]);
        head.Transform.Position = Map.GetSpawnPosition(zone);
        head.Transform.Rotation = Rotation.FromEuler(0, Rng.Range(0, 360), 0);
        for (int i = 0; i < ENEMY_SEGMENTS; i++) e.AddBody(EnemyBodies[(i + index) % EnemyBodies.Length]);
        e.Init();
        return e;
    }

    private void DropPickups(int zone)
    {
        var pickups = Main.Collectibles;
        var centre = ZoneCentre(zone);
        for (int i = 0; i < PICKUPS_PER_ZONE; i++)
        {
            var type = i % 4 == 0 ? CollectibleType.HEAD : CollectibleType.BODY; // food is a body pickup too
            int style = type == CollectibleType.HEAD ? (int)HeadStyle.GUN : (int)(i % 2 == 0 ? BodyStyle.FOOD : BodyStyle.SPIKE_02);
            pickups.Add(type, style, Player, i);
            float sx = (i & 1) == 0 ? -1 : 1, sz = (i & 2) == 0 ? -1 : 1;
            pickups.Collectibles[^1].Transform.Position = centre + new Vector3(sx * (7.5f + (i >> 2)), 0, sz * 7.5f);
        }
    }

    private static Vector3 ZoneCentre(int zone) => new((zone % GRID_SIDE) * ZONE_PITCH, 0, (zone / GRID_SIDE) * ZONE_PITCH);

    /// <summary>4 x 4 zones joined by corridors, a rock in each zone; no walls.</summary>
    public static string ArenaText()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("name Arena16\n");
        for (int z = 0; z < GRID_SIDE * GRID_SIDE; z++)
        {
            var c = ZoneCentre(z);
            sb.AppendFormat(inv, "floor {0} {1} {2} {2}\n", c.X, c.Z, ZONE_SIZE);
            sb.AppendFormat(inv, "zone {0} {1} {2} {3} {3}\n", z, c.X, c.Z, ZONE_SIZE);
            sb.AppendFormat(inv, "rock {0} {1} 2 2\n", c.X - 4, c.Z - 4);
            if (z % GRID_SIDE < GRID_SIDE - 1) sb.AppendFormat(inv, "floor {0} {1} 4 4\n", c.X + ZONE_PITCH / 2, c.Z);
            if (z / GRID_SIDE < GRID_SIDE - 1) sb.AppendFormat(inv, "floor {0} {1} 4 4\n", c.X, c.Z + ZONE_PITCH / 2);
        }
        return sb.ToString();
    }
}
