using System.Globalization;
using System.Numerics;

namespace CoilArena.Game.Scenes;

/// <summary>A map layout read from a content file (see src/Game/content/*.map for the format).</summary>
public sealed class MapData
{
    public readonly record struct Rect(float X, float Z, float Width, float Depth)
    {
        public float MinX => X - Width / 2;
        public float MaxX => X + Width / 2;
        public float MinZ => Z - Depth / 2;
        public float MaxZ => Z + Depth / 2;
        public Rect Inset(float by) => this with { Width = Width - 2 * by, Depth = Depth - 2 * by };
        public bool Contains(Rect r) => r.MinX >= MinX && r.MaxX <= MaxX && r.MinZ >= MinZ && r.MaxZ <= MaxZ;
        public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
        public bool Overlaps(Rect r) => r.MinX < MaxX && r.MaxX > MinX && r.MinZ < MaxZ && r.MaxZ > MinZ;
    }

    // Every entry keeps the line it was read from, so a check can point at it.
    public readonly record struct AreaDef(Rect Area, int Line);
    public readonly record struct ZoneDef(int Id, Rect Area, int Line);
    public readonly record struct WallDef(int Zone, Rect Area, int Line);
    public readonly record struct BlockDef(int Label, float X, float Z, int Line);
    public readonly record struct SpawnDef(int Zone, Rect Area, int Line);
    public readonly record struct ColorDef(string Hex, int Line);

    public string Name { get; private set; } = "";
    public string Source { get; private set; } = "";
    public List<AreaDef> Floors { get; } = new();
    public List<ZoneDef> Zones { get; } = new();
    public List<WallDef> Walls { get; } = new();
    public List<BlockDef> Blocks { get; } = new();
    public List<AreaDef> Rocks { get; } = new();
    /// <summary>Spawn boxes given by the map; a zone without one spawns in its area inset by <see cref="MapScene.SPAWN_INSET"/>.</summary>
    public List<SpawnDef> Spawns { get; } = new();
    public Dictionary<int, ColorDef> Colors { get; } = new();

    /// <summary>Floor colour of a zone; key -1 colours the corridors.</summary>
    public bool TryGetColor(int zone, out string hex)
    {
        bool found = Colors.TryGetValue(zone, out var c);
        hex = c.Hex ?? "";
        return found;
    }

    /// <summary>Where zone <paramref name="zone"/>'s enemies are placed.</summary>
    public Rect SpawnBox(int zone)
    {
        foreach (var s in Spawns)
            if (s.Zone == zone) return s.Area;
        var a = Zones[zone].Area;
        return a with { Width = MathF.Max(1f, a.Width - 2 * MapScene.SPAWN_INSET), Depth = MathF.Max(1f, a.Depth - 2 * MapScene.SPAWN_INSET) };
    }

    /// <summary>The volume whose entry makes a zone the head's zone, and so the zone that enemy deaths top up.</summary>
    public Rect Volume(int zone)
    {
        var a = Zones[zone].Area;
        return a with { Width = MathF.Max(2f, a.Width - 2 * MapScene.VOLUME_INSET), Depth = MathF.Max(2f, a.Depth - 2 * MapScene.VOLUME_INSET) };
    }

    private const string CONTENT_PREFIX = "content.";
    private const string CONTENT_SUFFIX = ".map";

    /// <summary>
    /// The map scenes in stage order: every layout in the content folder (embedded at build), by name. A new
    /// map is one more file there, named after the next stage (Map005.map for the fifth).
    /// </summary>
    public static IReadOnlyList<string> SceneNames { get; } = FindSceneNames();

    private static string[] FindSceneNames()
    {
        var names = new List<string>();
        foreach (var resource in typeof(MapData).Assembly.GetManifestResourceNames())
            if (resource.StartsWith(CONTENT_PREFIX, StringComparison.Ordinal) && resource.EndsWith(CONTENT_SUFFIX, StringComparison.Ordinal))
                names.Add(resource[CONTENT_PREFIX.Length..^CONTENT_SUFFIX.Length]);
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    /// <summary>Reads a shipped map; a broken map never reaches a match.</summary>
    public static MapData LoadEmbedded(string sceneName) => Load(EmbeddedText(sceneName), sceneName + ".map");

    /// <summary>Reads a map and holds it to every map check; the exception lists each problem on a line.</summary>
    public static MapData Load(string text, string source)
    {
        var data = Parse(text, source);
        var problems = MapChecks.Run(data);
        if (problems.Count > 0) throw new FormatException(string.Join("\n", problems));
        return data;
    }

    public static string EmbeddedText(string sceneName)
    {
        var asm = typeof(MapData).Assembly;
        using var stream = asm.GetManifestResourceStream(CONTENT_PREFIX + sceneName + CONTENT_SUFFIX)
            ?? throw new FileNotFoundException($"No map content named '{sceneName}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Every map the game holds, by name, with a hash of its text (a recording names the maps it was played on).</summary>
    public static List<(string Name, ulong Hash)> ContentHashes()
    {
        var list = new List<(string, ulong)>();
        var asm = typeof(MapData).Assembly;
        foreach (var name in SceneNames)
        {
            using var stream = asm.GetManifestResourceStream($"content.{name}.map")
                ?? throw new FileNotFoundException($"No map content named '{name}'.");
            ulong h = Fnv1a.OFFSET;
            int b;
            while ((b = stream.ReadByte()) >= 0) h = Fnv1a.Add(h, (byte)b);
            list.Add((name, h));
        }
        return list;
    }

    public static MapData Parse(string text, string source)
    {
        var map = new MapData { Source = source };
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            int hash = raw.IndexOf('#');
            // A '#' inside a colour value is not a comment.
            var line = (raw.TrimStart().StartsWith("color", StringComparison.Ordinal) ? raw : hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (f[0])
                {
                    case "name": map.Name = line[4..].Trim(); break;
                    case "floor": Need(f, 5); map.Floors.Add(new AreaDef(R(f, 1), lineNo)); break;
                    case "zone": Need(f, 6); map.Zones.Add(new ZoneDef(I(f[1]), R(f, 2), lineNo)); break;
                    case "wall": Need(f, 6); map.Walls.Add(new WallDef(I(f[1]), R(f, 2), lineNo)); break;
                    case "block": Need(f, 4); map.Blocks.Add(new BlockDef(I(f[1]), F(f[2]), F(f[3]), lineNo)); break;
                    case "rock": Need(f, 5); map.Rocks.Add(new AreaDef(R(f, 1), lineNo)); break;
                    case "spawn": Need(f, 6); map.Spawns.Add(new SpawnDef(I(f[1]), R(f, 2), lineNo)); break;
                    case "color": Need(f, 3); map.Colors[I(f[1])] = new ColorDef(Hex(f[2]), lineNo); break;
                    default: throw new FormatException($"unknown entry '{f[0]}'");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}:{lineNo}: {e.Message}", e);
            }
        }
        map.Zones.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        for (int i = 0; i < map.Zones.Count; i++)
            if (map.Zones[i].Id != i) throw new FormatException($"{source}: zones must be numbered 0, 1, 2, ... without gaps");
        return map;
    }

    private static void Need(string[] f, int n)
    {
        if (f.Length != n) throw new FormatException($"'{f[0]}' takes {n - 1} values, not {f.Length - 1}");
    }

    private static Rect R(string[] f, int i)
    {
        var r = new Rect(F(f[i]), F(f[i + 1]), F(f[i + 2]), F(f[i + 3]));
        return r.Width > 0 && r.Depth > 0 ? r : throw new FormatException("a width or depth is not positive");
    }

    private static string Hex(string s) =>
        s.Length == 7 && s[0] == '#' && int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)
            ? s : throw new FormatException($"'{s}' is not a colour of the form #RRGGBB");

    private static float F(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"'{s}' is not a number");

    private static int I(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{s}' is not a whole number");

    public static Vector3 Center(Rect r, float y = 0) => new(r.X, y, r.Z);
}
