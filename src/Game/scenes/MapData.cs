using System.Globalization;
using System.Numerics;

namespace CoilArena;

/// <summary>A map layout read from a content file (see src/Game/content/*.map for the format).</summary>
public sealed class MapData
{
    public readonly record struct Rect(float X, float Z, float Width, float Depth);
    public readonly record struct ZoneDef(int Id, Rect Area);
    public readonly record struct WallDef(int Zone, Rect Area);
    public readonly record struct BlockDef(int Label, float X, float Z);

    public string Name { get; private set; } = "";
    public List<Rect> Floors { get; } = new();
    public List<ZoneDef> Zones { get; } = new();
    public List<WallDef> Walls { get; } = new();
    public List<BlockDef> Blocks { get; } = new();
    public List<Rect> Rocks { get; } = new();
    public Dictionary<int, string> Colors { get; } = new();

    private const string ContentPrefix = "content.";
    private const string ContentSuffix = ".map";

    /// <summary>
    /// The map scenes in stage order: every layout in the content folder (embedded at build), by name. A new
    /// map is one more file there, named after the next stage (Map005.map for the fifth).
    /// </summary>
    public static IReadOnlyList<string> SceneNames { get; } = FindSceneNames();

    private static string[] FindSceneNames()
    {
        var names = new List<string>();
        foreach (var resource in typeof(MapData).Assembly.GetManifestResourceNames())
            if (resource.StartsWith(ContentPrefix, StringComparison.Ordinal) && resource.EndsWith(ContentSuffix, StringComparison.Ordinal))
                names.Add(resource[ContentPrefix.Length..^ContentSuffix.Length]);
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    public static MapData LoadEmbedded(string sceneName)
    {
        var asm = typeof(MapData).Assembly;
        using var stream = asm.GetManifestResourceStream(ContentPrefix + sceneName + ContentSuffix)
            ?? throw new FileNotFoundException($"No map content named '{sceneName}'.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), sceneName);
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
            ulong h = 14695981039346656037UL;
            int b;
            while ((b = stream.ReadByte()) >= 0) h = (h ^ (byte)b) * 1099511628211UL;
            list.Add((name, h));
        }
        return list;
    }

    public static MapData Parse(string text, string source)
    {
        var map = new MapData();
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
                    case "floor": Need(f, 5); map.Floors.Add(R(f, 1)); break;
                    case "zone": Need(f, 6); map.Zones.Add(new ZoneDef(I(f[1]), R(f, 2))); break;
                    case "wall": Need(f, 6); map.Walls.Add(new WallDef(I(f[1]), R(f, 2))); break;
                    case "block": Need(f, 4); map.Blocks.Add(new BlockDef(I(f[1]), F(f[2]), F(f[3]))); break;
                    case "rock": Need(f, 5); map.Rocks.Add(R(f, 1)); break;
                    case "color": Need(f, 3); map.Colors[I(f[1])] = f[2]; break;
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

    private static Rect R(string[] f, int i) => new(F(f[i]), F(f[i + 1]), F(f[i + 2]), F(f[i + 3]));

    private static float F(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"'{s}' is not a number");

    private static int I(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{s}' is not a whole number");

    public static Vector3 Center(Rect r, float y = 0) => new(r.X, y, r.Z);
}
