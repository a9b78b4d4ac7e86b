using System.Collections;
using System.Globalization;
using System.Text;

namespace CoilArena.Host;

/// <summary>
/// Compact JSON for plain records. What travels: every public instance field of a class (properties do not),
/// base class fields first, each class's in declaration order. Values:
/// bool; the integer types, written plainly; float and double in their shortest round-trip form with ".0" added
/// when that form has neither '.' nor an exponent (30 → 30.0); strings; enums as their integer value;
/// List&lt;T&gt; and one-dimensional arrays; nested classes; null.
/// <para>
/// Reading builds the object with its constructor's defaults and applies the members present, in any order;
/// missing members keep their defaults, unknown ones are skipped. A list member appends to the list the
/// constructor made (or a new one), an array member is replaced, a nested object is applied onto the instance
/// the constructor made (or a new one). An explicit null sets a class-typed member to null; the caller decides
/// whether that is acceptable. Integer members take JSON integers only (no fraction or exponent) within their
/// range; float members take any JSON number within their range. Anything else, nesting deeper than
/// <see cref="MaxDepth"/> and any text after the value throw <see cref="JsonFormatException"/>.
/// </para>
/// </summary>
public static class JsonUtil
{
    /// <summary>Deepest nesting of arrays and objects accepted, read or written.</summary>
    public const int MaxDepth = 64;

    /// <summary>The compact JSON text of <paramref name="obj"/> (no white space).</summary>
    /// <exception cref="ArgumentException">A float or double is NaN or infinite (JSON cannot hold it).</exception>
    /// <exception cref="NotSupportedException">A field has a type that does not travel as JSON.</exception>
    public static string ToJson(object? obj)
    {
        var sb = new StringBuilder(64);
        if (obj == null) sb.Append("null");
        else Write(sb, obj, JsonType.Of(obj.GetType()), 0);
        return sb.ToString();
    }

    /// <summary>Reads a <typeparamref name="T"/>; the text "null" is refused, since it holds no record.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        var value = FromJson(json, typeof(T));
        if (value == null) throw new JsonFormatException($"The text is null, not a {typeof(T).Name}", 0);
        return (T)value;
    }

    /// <summary>Reads a value of type <paramref name="type"/>; the text "null" gives null.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var reader = new JsonReader(json);
        return reader.ReadDocument(JsonType.Of(type));
    }

    private static void Write(StringBuilder sb, object? value, JsonType type, int depth)
    {
        if (value == null)
        {
            sb.Append("null");
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        switch (type.Kind)
        {
            case JsonKind.Bool: sb.Append((bool)value ? "true" : "false"); break;
            case JsonKind.SByte: sb.Append(((sbyte)value).ToString(inv)); break;
            case JsonKind.Byte: sb.Append(((byte)value).ToString(inv)); break;
            case JsonKind.Int16: sb.Append(((short)value).ToString(inv)); break;
            case JsonKind.UInt16: sb.Append(((ushort)value).ToString(inv)); break;
            case JsonKind.Int32: sb.Append(((int)value).ToString(inv)); break;
            case JsonKind.UInt32: sb.Append(((uint)value).ToString(inv)); break;
            case JsonKind.Int64: sb.Append(((long)value).ToString(inv)); break;
            case JsonKind.UInt64: sb.Append(((ulong)value).ToString(inv)); break;
            case JsonKind.Single:
            {
                float f = (float)value;
                if (!float.IsFinite(f)) throw new ArgumentException($"{f} is not a finite number; JSON has no form for it.");
                AppendNumber(sb, f.ToString("R", inv));
                break;
            }
            case JsonKind.Double:
            {
                double d = (double)value;
                if (!double.IsFinite(d)) throw new ArgumentException($"{d} is not a finite number; JSON has no form for it.");
                AppendNumber(sb, d.ToString("R", inv));
                break;
            }
            case JsonKind.String: AppendString(sb, (string)value); break;
            case JsonKind.Enum:
                if (type.Underlying == JsonKind.UInt64) sb.Append(Convert.ToUInt64(value, inv).ToString(inv));
                else sb.Append(Convert.ToInt64(value, inv).ToString(inv));
                break;
            case JsonKind.List:
            case JsonKind.Array:
            {
                Enter(depth);
                var element = JsonType.Of(type.Element!);
                sb.Append('[');
                bool first = true;
                foreach (var item in (IEnumerable)value)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Write(sb, item, element, depth + 1);
                }
                sb.Append(']');
                break;
            }
            case JsonKind.Object:
            {
                Enter(depth);
                sb.Append('{');
                var fields = type.Fields;
                for (int i = 0; i < fields.Length; i++)
                {
                    if (i > 0) sb.Append(',');
                    AppendString(sb, fields[i].Name);
                    sb.Append(':');
                    Write(sb, fields[i].GetValue(value), JsonType.Of(fields[i].FieldType), depth + 1);
                }
                sb.Append('}');
                break;
            }
        }
    }

    private static void Enter(int depth)
    {
        if (depth >= MaxDepth)
            throw new InvalidOperationException($"The object nests deeper than {MaxDepth} levels (does it refer to itself?).");
    }

    private static void AppendNumber(StringBuilder sb, string text)
    {
        sb.Append(text);
        if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0) sb.Append(".0");
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) AppendEscape(sb, c);
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        sb.Append(c).Append(s[i + 1]);
                        i++;
                    }
                    // A lone surrogate has no UTF-8 form; escaped it survives storage and reads back the same.
                    else if (char.IsSurrogate(c)) AppendEscape(sb, c);
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    private static void AppendEscape(StringBuilder sb, char c) =>
        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
}
