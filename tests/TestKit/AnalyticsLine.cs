using System.Text.Json;

namespace CoilArena.TestKit;

/// <summary>One line of analytics.jsonl: kind, name and the parameters in file order (values as written).</summary>
public sealed record AnalyticsLine(string Kind, string Name, IReadOnlyList<(string Name, string Type, string Value)> Params)
{
    /// <summary>"name" or "name(param:type=value,...)": a compact form to compare whole sequences.</summary>
    public override string ToString()
    {
        if (Params.Count == 0) return Name;
        var parts = new List<string>();
        foreach (var p in Params) parts.Add($"{p.Name}:{p.Type}={p.Value}");
        return Name + "(" + string.Join(",", parts) + ")";
    }

    /// <summary>Every line of the file (none when it does not exist); a line without a readable time is refused.</summary>
    public static List<AnalyticsLine> Read(string path)
    {
        var list = new List<AnalyticsLine>();
        if (!File.Exists(path)) return list;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (!DateTime.TryParse(root.GetProperty("time").GetString(), out _))
                throw new InvalidDataException("every line has a time: " + line);
            var ps = new List<(string, string, string)>();
            foreach (var p in root.GetProperty("params").EnumerateArray())
            {
                var v = p.GetProperty("value");
                ps.Add((p.GetProperty("name").GetString()!, p.GetProperty("type").GetString()!,
                    v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText()));
            }
            list.Add(new AnalyticsLine(root.GetProperty("kind").GetString()!, root.GetProperty("name").GetString()!, ps));
        }
        return list;
    }
}
