using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CoilArena.Host.Storage;

/// <summary>
/// Compact JSON for plain records, on System.Text.Json with source-generated contexts. A context made with
/// <see cref="NewOptions"/> and <c>[JsonSourceGenerationOptions(IncludeFields = true)]</c> lists the records that
/// travel; asking for a type it does not list throws <see cref="NotSupportedException"/>.
/// <para>
/// Writing: public fields in declaration order, no white space; float and double in their shortest round-trip
/// form with ".0" added when that form has neither '.' nor an exponent (30 → 30.0), NaN and infinities refused;
/// enums as their integer value; strings with only the escapes JSON needs (a lone surrogate as \uXXXX, so it
/// survives storage).
/// </para>
/// <para>
/// Reading applies the members present onto what the constructor made: missing members keep their defaults,
/// unknown ones are skipped, a list appends to the constructor's list, a nested object is filled in place, an
/// explicit null sets a class-typed member to null (the caller decides whether that is acceptable). Integer
/// members take integers only, within range. Anything else, nesting deeper than <see cref="MAX_DEPTH"/> and
/// any text after the value throw <see cref="JsonFormatException"/>.
/// </para>
/// </summary>
public static class JsonUtil
{
    /// <summary>Deepest nesting of arrays and objects accepted, read or written.</summary>
    public const int MAX_DEPTH = 64;

    /// <summary>The options every context of ours is made with; each context needs its own instance.</summary>
    public static JsonSerializerOptions NewOptions() => new()
    {
        IncludeFields = true,
        MaxDepth = MAX_DEPTH,
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        Converters = { new SingleConverter(), new DoubleConverter(), new StringConverter() },
    };

    /// <summary>The compact JSON text of <paramref name="obj"/>; null gives "null".</summary>
    /// <exception cref="ArgumentException">A float or double is NaN or infinite (JSON cannot hold it).</exception>
    /// <exception cref="NotSupportedException">The context does not list the object's type.</exception>
    /// <exception cref="InvalidOperationException">The object nests deeper than <see cref="MAX_DEPTH"/> (a loop).</exception>
    public static string ToJson(object? obj, JsonSerializerContext context)
    {
        if (obj == null) return "null";
        var info = InfoOf(obj.GetType(), context);
        try
        {
            return JsonSerializer.Serialize(obj, info);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"The object nests deeper than {MAX_DEPTH} levels (does it refer to itself?).", e);
        }
    }

    /// <summary>Reads a <typeparamref name="T"/>; the text "null" is refused, since it holds no record.</summary>
    public static T FromJson<T>(string json, JsonSerializerContext context) where T : class
    {
        var value = FromJson(json, typeof(T), context);
        if (value == null) throw new JsonFormatException($"The text is null, not a {typeof(T).Name}", 0);
        return (T)value;
    }

    /// <summary>Reads a value of type <paramref name="type"/>; the text "null" gives null.</summary>
    public static object? FromJson(string json, Type type, JsonSerializerContext context)
    {
        ArgumentNullException.ThrowIfNull(json);
        var info = InfoOf(type, context);
        // A byte order mark is not JSON; the reader would otherwise pass over it.
        if (json.Length > 0 && json[0] == '\ufeff') throw new JsonFormatException("A byte order mark is not JSON", 0);
        try
        {
            return JsonSerializer.Deserialize(Encoding.UTF8.GetBytes(json), info);
        }
        catch (JsonException e)
        {
            throw new JsonFormatException(Describe(e), CharOffset(json, e.LineNumber, e.BytePositionInLine));
        }
    }

    private static JsonTypeInfo InfoOf(Type type, JsonSerializerContext context)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(context);
        return context.GetTypeInfo(type)
            ?? throw new NotSupportedException($"{type} cannot be written to or read from JSON: {context.GetType().Name} does not list it.");
    }

    private static string Describe(JsonException e)
    {
        // The serializer's message ends with its own path and line figures; the offset we add says where.
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd('.', ' ') : message;
    }

    /// <summary>The reader reports a line and a UTF-8 byte within it; callers hold characters.</summary>
    private static int CharOffset(string json, long? line, long? bytes)
    {
        if (line is not long l || bytes is not long b) return json.Length;
        int i = 0;
        for (long seen = 0; seen < l && i < json.Length; i++)
            if (json[i] == '\n') seen++;
        for (long at = 0; at < b && i < json.Length; i++)
        {
            char c = json[i];
            if (char.IsHighSurrogate(c) && i + 1 < json.Length && char.IsLowSurrogate(json[i + 1]))
            {
                at += 4;
                i++;
            }
            else at += c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
        }
        return i;
    }

    private static string NumberText(string shortest) =>
        shortest.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? shortest + ".0" : shortest;

    /// <summary>Floats and doubles: finite only, read from JSON numbers, written in the shortest form with a point.</summary>
    private abstract class FiniteConverter<T> : JsonConverter<T> where T : struct, IFloatingPointIeee754<T>
    {
        protected abstract bool TryGet(ref Utf8JsonReader reader, out T value);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !TryGet(ref reader, out T value) || !T.IsFinite(value))
                throw new JsonException($"The value is not a number a {typeof(T).Name} can hold.");
            return value;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (!T.IsFinite(value)) throw new ArgumentException($"{value} is not a finite number; JSON has no form for it.");
            writer.WriteRawValue(NumberText(value.ToString("R", CultureInfo.InvariantCulture)), skipInputValidation: true);
        }
    }

    private sealed class SingleConverter : FiniteConverter<float>
    {
        protected override bool TryGet(ref Utf8JsonReader reader, out float value) => reader.TryGetSingle(out value);
    }

    private sealed class DoubleConverter : FiniteConverter<double>
    {
        protected override bool TryGet(ref Utf8JsonReader reader, out double value) => reader.TryGetDouble(out value);
    }

    /// <summary>
    /// Strings escaped only where JSON needs it (the serializer's encoders escape far more, or refuse lone
    /// surrogates), and read back with lone surrogate escapes kept.
    /// </summary>
    private sealed class StringConverter : JsonConverter<string>
    {
        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("The value is not a string.");
            if (!reader.ValueIsEscaped) return reader.GetString()!;
            return Unescape(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteRawValue(Quote(value), skipInputValidation: true);

        private static string Unescape(ReadOnlySpan<byte> raw)
        {
            // The reader has checked the escapes' form already.
            var sb = new StringBuilder(raw.Length);
            int run = 0;
            for (int i = 0; i < raw.Length; i++)
            {
                if (raw[i] != (byte)'\\') continue;
                sb.Append(Encoding.UTF8.GetString(raw[run..i]));
                byte e = raw[++i];
                switch (e)
                {
                    case (byte)'b': sb.Append('\b'); break;
                    case (byte)'f': sb.Append('\f'); break;
                    case (byte)'n': sb.Append('\n'); break;
                    case (byte)'r': sb.Append('\r'); break;
                    case (byte)'t': sb.Append('\t'); break;
                    case (byte)'u':
                        sb.Append((char)int.Parse(Encoding.ASCII.GetString(raw.Slice(i + 1, 4)), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                        i += 4;
                        break;
                    default: sb.Append((char)e); break;
                }
                run = i + 1;
            }
            sb.Append(Encoding.UTF8.GetString(raw[run..]));
            return sb.ToString();
        }

        private static string Quote(string s)
        {
            var sb = new StringBuilder(s.Length + 2);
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
            return sb.Append('"').ToString();
        }

        private static void AppendEscape(StringBuilder sb, char c) =>
            sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
    }
}
