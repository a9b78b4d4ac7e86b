/*
 * Supplies the JSON tests with record types, source-generated metadata for them and a thin
 * wrapper. The records hold their data in public fields, so the context has to set IncludeFields.
 * RecordJson passes one shared context to JsonUtil on every call.
 */
using System.Text.Json.Serialization;

namespace CoilArena.Tests.Json;

// Shapes like the game's remote configuration, one whose fields are not in alphabetical order, and one that
// uses every kind of value.

public class AdsRec
{
    public float DelayBetweenFS = 30f;
}

public class PlayerRec
{
    public int HeadStyle;
    public List<int> BodyStyle = new();
}

public class ConfigRec
{
    public AdsRec? Ads = new();
    public PlayerRec? Player = new();
}

public class OrderRec
{
    public int Zeta;
    public int Alpha;
    public int Mu;
    public int Beta;
    public int Omega;
    public int Gamma;
    public int Kappa;
    public int Delta;
}

/// <summary>
/// Backed by short and given a negative member, so both the narrow type and the sign have to
/// survive a round trip.
/// </summary>
public enum Mood : short { Calm = -3, Angry = 7 }

public class WideRec
{
    public long L;
    public double D;
    public float F;
    public bool B;
    public string? S = "";
    public Mood M;
    public byte By;
    public ulong U;
    public sbyte Sb;
    public int[]? Arr = [];
    public List<string?> Names = new();
    public ConfigRec? Inner;
    public List<OrderRec?> Rows = new();
}

public class PresetList
{
    /// <summary>
    /// Starts with one element, so replacing the list on load gives a different result from
    /// appending to it.
    /// </summary>
    public List<int> Items = new() { 9 };
}

public class TextRec
{
    public string Text = "";
}

public class Node
{
    /// <summary>
    /// Refers to its own type, so nesting can go to any depth, and an object can even point back to
    /// itself.
    /// </summary>
    public Node? Next;
}

public class WithDictionary
{
    public Dictionary<string, int> Map = new();
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ConfigRec))]
[JsonSerializable(typeof(OrderRec))]
[JsonSerializable(typeof(WideRec))]
[JsonSerializable(typeof(PresetList))]
[JsonSerializable(typeof(TextRec))]
[JsonSerializable(typeof(Node))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(int[]))]
public partial class RecordJsonContext : JsonSerializerContext;

/// <summary>The JSON calls with the records' context filled in.</summary>
public static class RecordJson
{
    /// <summary>
    /// Built once from fresh options and reused, so the three calls below share the same settings
    /// and type metadata.
    /// </summary>
    private static readonly RecordJsonContext Context = new(JsonUtil.NewOptions());

    public static string ToJson(object? obj) => JsonUtil.ToJson(obj, Context);

    public static T FromJson<T>(string json) where T : class => JsonUtil.FromJson<T>(json, Context);

    public static object? FromJson(string json, Type type) => JsonUtil.FromJson(json, type, Context);
}
