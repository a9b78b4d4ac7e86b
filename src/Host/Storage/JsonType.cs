/*
 * Sorts a .NET type into one JSON kind and gathers by reflection what that kind needs: an enum's
 * integer kind, an element type, or the public instance fields. Callers enter through Of, which
 * builds the description on first request and keeps it in a static cache shared by all threads.
 * The constructor classifies first, then fills only the properties of that kind, so check Kind
 * before reading the others. Element and field types stay plain Type values, so a class that
 * refers to itself causes no recursion here, and an unsupported member type is refused only when
 * Of is asked for it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CoilArena.Host;

internal enum JsonKind
{
    Bool, SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, String, Enum, List, Array, Object,
}

/// <summary>How one .NET type travels as JSON; made once per type and cached.</summary>
internal sealed class JsonType
{
    private static readonly ConcurrentDictionary<Type, JsonType> sCache = new();

    private readonly ConstructorInfo? mConstructor;

    private JsonType(Type type)
    {
        Type = type;
        Kind = KindOf(type);
        switch (Kind)
        {
            case JsonKind.Enum:
                Underlying = KindOf(Enum.GetUnderlyingType(type));
                break;
            case JsonKind.List:
                Element = type.GetGenericArguments()[0];
                mConstructor = type.GetConstructor(Type.EmptyTypes);
                break;
            case JsonKind.Array:
                Element = type.GetElementType()!;
                break;
            case JsonKind.Object:
                // Declaration order; metadata tokens grow with it within one class. Base class fields come first.
                var fields = new List<FieldInfo>();
                CollectFields(type, fields);
                Fields = fields.ToArray();
                ByName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
                // When a derived class hides a base field of the same name, the later, derived one
                // wins here, while Fields keeps both.
                foreach (var f in Fields) ByName[f.Name] = f;
                mConstructor = type.GetConstructor(Type.EmptyTypes);
                break;
        }
    }

    public Type Type { get; }
    public JsonKind Kind { get; }
    /// <summary>
    /// Meaningful only for Enum, e.g. Byte for an enum over byte; other kinds leave the default,
    /// which reads as Bool.
    /// </summary>
    public JsonKind Underlying { get; }
    public Type? Element { get; }
    public FieldInfo[] Fields { get; } = [];
    public Dictionary<string, FieldInfo>? ByName { get; }

    /// <summary>
    /// Threads racing on a new type may each build one, but all get the single stored instance; a
    /// refused type throws and is not cached.
    /// </summary>
    public static JsonType Of(Type type) => sCache.GetOrAdd(type, static t => new JsonType(t));

    public object Create()
    {
        // Only List and Object look a constructor up, so every other kind ends here too.
        if (mConstructor == null)
            throw new NotSupportedException($"{Type} has no public parameterless constructor, so it cannot be read from JSON.");
        return mConstructor.Invoke(null);
    }

    private static void CollectFields(Type type, List<FieldInfo> into)
    {
        if (type.BaseType != null && type.BaseType != typeof(object)) CollectFields(type.BaseType, into);
        var own = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        into.AddRange(own);
    }

    private static JsonKind KindOf(Type t)
    {
        if (t == typeof(bool)) return JsonKind.Bool;
        if (t == typeof(sbyte)) return JsonKind.SByte;
        if (t == typeof(byte)) return JsonKind.Byte;
        if (t == typeof(short)) return JsonKind.Int16;
        if (t == typeof(ushort)) return JsonKind.UInt16;
        if (t == typeof(int)) return JsonKind.Int32;
        if (t == typeof(uint)) return JsonKind.UInt32;
        if (t == typeof(long)) return JsonKind.Int64;
        if (t == typeof(ulong)) return JsonKind.UInt64;
        if (t == typeof(float)) return JsonKind.Single;
        if (t == typeof(double)) return JsonKind.Double;
        if (t == typeof(string)) return JsonKind.String;
        if (t.IsEnum) return JsonKind.Enum;
        if (t.IsArray && t.GetArrayRank() == 1) return JsonKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return JsonKind.List;
        // Structs, including nullable values, fail IsClass; dictionaries, multi-dimensional arrays
        // and classes derived from List<> are enumerable, so they are refused rather than written
        // as field bags.
        if (t.IsClass && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t))
            return JsonKind.Object;
        throw new NotSupportedException($"{t} cannot be written to or read from JSON.");
    }
}
