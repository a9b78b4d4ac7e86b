using System.Numerics;

namespace CoilArena.Game.Scenes;

/// <summary>Builds a map scene from its layout: floors, zone volumes and boxes, walls, blocks, obstacles.</summary>
public static class MapScene
{
    public const float WALL_HEIGHT = 1.2f;
    /// <summary>
    /// A zone volume is the heart of its zone: the band along its edges and the corridors belong to no
    /// zone, so a head keeps the zone it last entered there. Spawn boxes lie inside the volumes, so a new
    /// enemy enters the volume of the zone it was placed in.
    /// </summary>
    public const float VOLUME_INSET = 4f;
    public const float SPAWN_INSET = 5.5f;

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var name in MapData.SceneNames)
        {
            var data = MapData.LoadEmbedded(name);
            scenes.Register(name, _ => Build(data));
        }
    }

    public static SceneObject Build(MapData data)
    {
        var root = new SceneObject("Map") { Tag = "Map" };
        var surface = root.AddComponent<NavSurface>(n =>
        {
            foreach (var f in data.Floors) n.Floors.Add(new NavRect(new Vector2(f.Area.X, f.Area.Z), new Vector2(f.Area.Width, f.Area.Depth)));
        });
        _ = surface;

        var floors = Prefabs.Child(root, "Floors");
        foreach (var (f, _) in data.Floors)
        {
            int zone = ZoneOf(data, f.X, f.Z);
            var color = data.TryGetColor(zone, out var hex) ? Utils.HexToColor(hex) : new Color4(0.45f, 0.5f, 0.42f);
            var o = Prefabs.Child(floors, "Floor", new Vector3(f.X, -0.05f, f.Z));
            Prefabs.Mesh<MeshRenderer>(o, PrimitiveMesh.Box, new Vector3(f.Width, 0.1f, f.Depth), color);
            // A darker skirt below shows the floor's edge against the void.
            Prefabs.Mesh<MeshRenderer>(Prefabs.Child(o, "Skirt"), PrimitiveMesh.Box, new Vector3(f.Width + 0.3f, 0.3f, f.Depth + 0.3f),
                Color4.Lerp(color, Color4.Black, 0.45f), new Vector3(0, -0.2f, 0));
        }

        var zones = Prefabs.Child(root, "Zones");
        var boxes = new List<BoxCollider>();
        foreach (var z in data.Zones)
        {
            var v = data.Volume(z.Id);
            var volume = Prefabs.Child(zones, z.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), MapData.Center(v, 1f));
            volume.Layer = (int)CollisionType.ZONE;
            volume.AddComponent<BoxCollider>(c => c.Size = new Vector3(v.Width, 2f, v.Depth));
            // Only zones with a top-up row have a volume that matters; the final area tops nothing up.
            if (z.Id < Tuning.Zones.Length) VolumeBorder(floors, v, data.TryGetColor(z.Id, out var hex) ? Utils.HexToColor(hex) : new Color4(0.45f, 0.5f, 0.42f));

            var spawn = data.SpawnBox(z.Id);
            var boxObj = Prefabs.Child(zones, $"ZoneBox{z.Id}", MapData.Center(spawn));
            // Only its size and place are read; it takes no part in triggers.
            var box = boxObj.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(spawn.Width, 1f, spawn.Depth);
                c.Enabled = false;
            });
            boxes.Add(box);
        }

        var walls = Prefabs.Child(root, "Walls");
        foreach (var w in data.Walls)
        {
            var o = Prefabs.Child(walls, "Wall", MapData.Center(w.Area, WALL_HEIGHT / 2));
            o.Tag = "Wall";
            o.AddComponent<Wall>(c => c.Zone = w.Zone);
            o.AddComponent<NavObstacle>(n => n.Size = new Vector3(w.Area.Width, WALL_HEIGHT, w.Area.Depth));
            Prefabs.Mesh<MeshRenderer>(o, PrimitiveMesh.Box, new Vector3(w.Area.Width, WALL_HEIGHT, w.Area.Depth), new Color4(0.75f, 0.35f, 0.3f), shadow: false);
        }

        var rocks = Prefabs.Child(root, "Rocks");
        foreach (var (r, _) in data.Rocks)
        {
            var o = Prefabs.Child(rocks, "Rock", MapData.Center(r, 0.5f));
            o.AddComponent<NavObstacle>(n => n.Size = new Vector3(r.Width, 1f, r.Depth));
            Prefabs.Mesh<MeshRenderer>(o, PrimitiveMesh.Box, new Vector3(r.Width, 1f, r.Depth), new Color4(0.5f, 0.5f, 0.55f), shadow: true);
        }

        var blocks = Prefabs.Child(root, "Blocks");
        foreach (var b in data.Blocks) Chocolate(blocks, b);

        // Low border walls around every floor edge are drawn by the renderer from the floors; the walkable
        // area ends there.
        root.AddComponent<Map>(m =>
        {
            m.EnemyPrefab = Prefabs.Enemy;
            m.ZoneColliders = boxes;
            m.DisplayName = data.Name;
        });
        return root;
    }

    /// <summary>
    /// A thin lighter line on the floor around the volume that makes a zone the head's zone: killing while the head is
    /// inside it tops that zone up with new snakes, and outside it (in the band by the walls) the zone stays what it was.
    /// </summary>
    private static void VolumeBorder(SceneObject floors, MapData.Rect v, Color4 floor)
    {
        const float LINE = 0.12f;
        var color = Color4.Lerp(floor, Color4.White, 0.22f);
        var o = Prefabs.Child(floors, "VolumeBorder", new Vector3(v.X, 0.005f, v.Z));
        Prefabs.Mesh<MeshRenderer>(o, PrimitiveMesh.Box, new Vector3(v.Width, 0.01f, LINE), color, new Vector3(0, 0, v.Depth / 2));
        Prefabs.Mesh<MeshRenderer>(Prefabs.Child(o, "S"), PrimitiveMesh.Box, new Vector3(v.Width, 0.01f, LINE), color, new Vector3(0, 0, -v.Depth / 2));
        Prefabs.Mesh<MeshRenderer>(Prefabs.Child(o, "E"), PrimitiveMesh.Box, new Vector3(LINE, 0.01f, v.Depth), color, new Vector3(v.Width / 2, 0, 0));
        Prefabs.Mesh<MeshRenderer>(Prefabs.Child(o, "W"), PrimitiveMesh.Box, new Vector3(LINE, 0.01f, v.Depth), color, new Vector3(-v.Width / 2, 0, 0));
    }

    private static void Chocolate(SceneObject parent, MapData.BlockDef b)
    {
        var o = Prefabs.Child(parent, "Chocolate", new Vector3(b.X, 0.3f, b.Z));
        o.Layer = (int)CollisionType.CHOCOLATE;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f, 0.6f, 0.9f));
        o.AddComponent<NavObstacle>(n => n.Size = new Vector3(0.8f, 0.6f, 0.8f));
        var chocolate = new Color4(0.42f, 0.24f, 0.12f);
        Prefabs.Mesh<MeshRenderer>(o, PrimitiveMesh.Box, new Vector3(0.8f, 0.5f, 0.8f), chocolate, shadow: true);
        // Four raised squares on top make it a bar of chocolate rather than a crate.
        var squares = Prefabs.Child(o, "Squares");
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * 0.19f, z = (i < 2 ? -1 : 1) * 0.19f;
            Prefabs.Mesh<MeshRenderer>(squares, PrimitiveMesh.Box, new Vector3(0.32f, 0.08f, 0.32f), new Color4(0.52f, 0.31f, 0.17f),
                new Vector3(x, 0.27f, z));
        }
        var bite = Prefabs.Child(o, "AudioBite").AddComponent<Sound>(s => s.Clip = "bite");
        var pop = Prefabs.Child(o, "AudioPop").AddComponent<Sound>(s => s.Clip = "pop");
        o.AddComponent<Chocolate>(c =>
        {
            c.Zone = b.Label;
            c.AudioBite = bite;
            c.AudioPop = pop;
        });
    }

    public static int ZoneOf(MapData data, float x, float z)
    {
        foreach (var zone in data.Zones)
        {
            var a = zone.Area;
            if (MathF.Abs(x - a.X) <= a.Width / 2 && MathF.Abs(z - a.Z) <= a.Depth / 2) return zone.Id;
        }
        return -1;
    }
}
