/*
 * Turns JSON text into objects whose shape is given by a JsonType. ReadDocument starts ReadValue,
 * which picks a reader by the type's kind; lists, arrays and objects call ReadValue again for
 * their parts, and members the type does not know go through SkipValue. They share one position,
 * mPos, and each leaves it just past what it read. A failure is thrown as a JsonFormatException
 * with an offset and does not wind back position or depth, so a reader serves one text and is then
 * discarded.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace CoilArena.Host;

/// <summary>
/// One pass over a JSON text straight into objects (no document tree). Every step consumes at least one
/// character or stops with an error, and nesting is bounded, so no text can hang it or exhaust the stack.
/// </summary>
internal sealed class JsonReader
{
    private readonly string mText;
    private int mPos;
    /// <summary>
    /// Counts the containers now open. Each way out of one, the empty case included, must lower it,
    /// or siblings would add up: [[],[]] never goes beyond 2.
    /// </summary>
    private int mDepth;
    /// <summary>
    /// Reused by strings with escapes. It can be shared because ReadString does not nest and
    /// returns its own copy.
    /// </summary>
    private StringBuilder? mScratch;

    public JsonReader(string text) => mText = text;

    /// <summary>
    /// Only white space may follow the value: {} x fails at offset 3.
    /// </summary>
    public object? ReadDocument(JsonType type)
    {
        var value = ReadValue(type, null);
        SkipWhite();
        if (mPos < mText.Length) throw Error("Unexpected text after the value");
        return value;
    }

    /// <summary>
    /// The existing argument is a list or object to fill in place; null asks for a new one. Other
    /// kinds ignore it.
    /// </summary>
    private object? ReadValue(JsonType type, object? existing)
    {
        SkipWhite();
        if (mPos >= mText.Length) throw Error("Unexpected end of the text");
        char c = mText[mPos];
        // null is settled before the kind is looked at: reference types accept it, value types do
        // not. The start is kept for the error because ExpectWord moves mPos past the word.
        if (c == 'n')
        {
            int at = mPos;
            ExpectWord("null");
            if (type.Type.IsValueType) throw Error($"null cannot be a {type.Type.Name}", at);
            return null;
        }
        switch (type.Kind)
        {
            case JsonKind.Bool:
                if (c == 't') { ExpectWord("true"); return true; }
                if (c == 'f') { ExpectWord("false"); return false; }
                throw Expected("true or false");
            case JsonKind.String:
                if (c != '"') throw Expected("a string");
                return ReadString();
            case JsonKind.Single:
            {
                var (start, end, _) = ScanNumber("a number");
                float f = float.Parse(mText.AsSpan(start, end - start), NumberStyles.Float, CultureInfo.InvariantCulture);
                // Parsing 1e39 gives infinity rather than an exception, so the overflow has to be
                // caught here.
                if (!float.IsFinite(f)) throw Error("The number is out of range for a float", start);
                return f;
            }
            case JsonKind.Double:
            {
                var (start, end, _) = ScanNumber("a number");
                double d = double.Parse(mText.AsSpan(start, end - start), NumberStyles.Float, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d)) throw Error("The number is out of range for a double", start);
                return d;
            }
            case JsonKind.Enum:
                // Only the numeric form is read. Enum.ToObject does not ask for a named member, so
                // an undefined number that fits the underlying type passes.
                return Enum.ToObject(type.Type, ReadInteger(type.Underlying, type.Type.Name));
            case JsonKind.List:
                return ReadList(type, existing);
            case JsonKind.Array:
                return ReadArray(type);
            case JsonKind.Object:
                return ReadObject(type, existing);
            default:
                // Whatever is left is read as an integer, so a new kind that is not one needs its
                // own case above.
                return ReadInteger(type.Kind, type.Type.Name);
        }
    }

    private object ReadInteger(JsonKind kind, string typeName)
    {
        var (start, end, integral) = ScanNumber("an integer");
        // 1.0 and 1e3 are refused even though their values are whole.
        if (!integral) throw Error($"Expected an integer for {typeName}", start);
        var digits = mText.AsSpan(start, end - start);
        var inv = CultureInfo.InvariantCulture;
        // Handled apart because values above long.MaxValue do not fit the long used below.
        // NumberStyles.None refuses a sign, so -0, which the grammar permits, is compared by hand;
        // -1 ends as out of range.
        if (kind == JsonKind.UInt64)
        {
            if (ulong.TryParse(digits, NumberStyles.None, inv, out ulong u)) return u;
            if (digits.SequenceEqual("-0")) return 0UL;
            throw Error($"The number is out of range for {typeName}", start);
        }
        if (!long.TryParse(digits, NumberStyles.AllowLeadingSign, inv, out long v))
            throw Error($"The number is out of range for {typeName}", start);
        (long min, long max) = kind switch
        {
            JsonKind.SByte => (sbyte.MinValue, sbyte.MaxValue),
            JsonKind.Byte => (byte.MinValue, byte.MaxValue),
            JsonKind.Int16 => (short.MinValue, short.MaxValue),
            JsonKind.UInt16 => (ushort.MinValue, ushort.MaxValue),
            JsonKind.Int32 => (int.MinValue, int.MaxValue),
            JsonKind.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        // For a Byte, 300 parses as a long and then fails against 255, so the casts below cannot
        // wrap.
        if (v < min || v > max) throw Error($"The number is out of range for {typeName}", start);
        // The object cast in the last arm keeps each result boxed in its own type. Without it the
        // arms would share the type long, and setting an int field from a boxed long would throw.
        return kind switch
        {
            JsonKind.SByte => (sbyte)v,
            JsonKind.Byte => (byte)v,
            JsonKind.Int16 => (short)v,
            JsonKind.UInt16 => (ushort)v,
            JsonKind.Int32 => (int)v,
            JsonKind.UInt32 => (uint)v,
            _ => (object)v,
        };
    }

    private object ReadList(JsonType type, object? existing)
    {
        // With an existing list, the items are added after those it already holds.
        var list = (IList)(existing ?? type.Create());
        var element = JsonType.Of(type.Element!);
        ReadItems(element, list);
        return list;
    }

    private object ReadArray(JsonType type)
    {
        var element = JsonType.Of(type.Element!);
        // The length is known only at the closing bracket, so the items are gathered first and
        // copied afterwards.
        var items = new List<object?>();
        ReadItems(element, items);
        var array = Array.CreateInstance(type.Element!, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    private void ReadItems(JsonType element, IList into)
    {
        // Indexing needs no bounds check: ReadValue has already found a character here.
        if (mText[mPos] != '[') throw Expected("an array");
        Enter();
        mPos++;
        SkipWhite();
        if (Peek() == ']')
        {
            mPos++;
            mDepth--;
            return;
        }
        while (true)
        {
            // A value must follow each comma, so [1,] fails on the bracket.
            into.Add(ReadValue(element, null));
            SkipWhite();
            char c = Peek();
            // Steps past the character before testing it, hence mPos - 1 in the error. At the end
            // of the text Peek gives '\0', which fails both tests, so [1 is reported at offset 2.
            mPos++;
            if (c == ']') break;
            if (c != ',') throw Error("Expected ',' or ']'", mPos - 1);
        }
        mDepth--;
    }

    private object ReadObject(JsonType type, object? existing)
    {
        if (mText[mPos] != '{') throw Expected($"an object for {type.Type.Name}");
        // Members absent from the text keep the value the object already has.
        var obj = existing ?? type.Create();
        Enter();
        mPos++;
        SkipWhite();
        if (Peek() == '}')
        {
            mPos++;
            mDepth--;
            return obj;
        }
        while (true)
        {
            SkipWhite();
            // Checked again after each comma, so a closing brace directly after one is an error.
            if (Peek() != '"') throw Expected("a member name");
            string name = ReadString();
            SkipWhite();
            if (Peek() != ':') throw Expected("':'");
            mPos++;
            if (type.ByName!.TryGetValue(name, out FieldInfo? field))
            {
                var fieldType = JsonType.Of(field.FieldType);
                bool intoExisting = fieldType.Kind is JsonKind.List or JsonKind.Object;
                // Filling in place lets a nested object keep what the text leaves out. The result
                // is still written back, because GetValue gives a boxed copy of a struct and a
                // null in the text must replace the old reference.
                field.SetValue(obj, ReadValue(fieldType, intoExisting ? field.GetValue(obj) : null));
            }
            else
            {
                // An unknown name is no error, but its value must still be well formed.
                SkipValue();
            }
            SkipWhite();
            char c = Peek();
            mPos++;
            if (c == '}') break;
            if (c != ',') throw Error("Expected ',' or '}'", mPos - 1);
        }
        mDepth--;
        return obj;
    }

    /// <summary>
    /// Follows the same grammar and depth limit as the readers but sets no fields. Numbers are not
    /// checked for range, so 1e999 passes here.
    /// </summary>
    private void SkipValue()
    {
        SkipWhite();
        switch (Peek())
        {
            case '"': SkipString(); return;
            case 't': ExpectWord("true"); return;
            case 'f': ExpectWord("false"); return;
            case 'n': ExpectWord("null"); return;
            case '[':
                Enter();
                mPos++;
                SkipWhite();
                if (Peek() == ']') { mPos++; mDepth--; return; }
                while (true)
                {
                    SkipValue();
                    SkipWhite();
                    char c = Peek();
                    mPos++;
                    if (c == ']') break;
                    if (c != ',') throw Error("Expected ',' or ']'", mPos - 1);
                }
                mDepth--;
                return;
            case '{':
                Enter();
                mPos++;
                SkipWhite();
                if (Peek() == '}') { mPos++; mDepth--; return; }
                while (true)
                {
                    SkipWhite();
                    if (Peek() != '"') throw Expected("a member name");
                    SkipString();
                    SkipWhite();
                    if (Peek() != ':') throw Expected("':'");
                    mPos++;
                    SkipValue();
                    SkipWhite();
                    char c = Peek();
                    mPos++;
                    if (c == '}') break;
                    if (c != ',') throw Error("Expected ',' or '}'", mPos - 1);
                }
                mDepth--;
                return;
            default:
                // A stray character or the end of the text also lands here, and ScanNumber reports
                // it as a missing value.
                ScanNumber("a value");
                return;
        }
    }

    /// <summary>Scans a number of the JSON grammar: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    private (int Start, int End, bool Integral) ScanNumber(string expected)
    {
        int start = mPos;
        int p = mPos;
        string s = mText;
        if (p < s.Length && s[p] == '-') p++;
        if (p >= s.Length || !char.IsAsciiDigit(s[p])) throw Expected(expected);
        // A leading zero stands alone: 012 scans as 0, and the caller then fails on the 1.
        if (s[p] == '0') p++;
        else while (p < s.Length && char.IsAsciiDigit(s[p])) p++;
        bool integral = true;
        if (p < s.Length && s[p] == '.')
        {
            integral = false;
            p++;
            if (p >= s.Length || !char.IsAsciiDigit(s[p])) throw Error("Expected a digit after '.'", p);
            while (p < s.Length && char.IsAsciiDigit(s[p])) p++;
        }
        if (p < s.Length && (s[p] == 'e' || s[p] == 'E'))
        {
            integral = false;
            p++;
            if (p < s.Length && (s[p] == '+' || s[p] == '-')) p++;
            if (p >= s.Length || !char.IsAsciiDigit(s[p])) throw Error("Expected a digit in the exponent", p);
            while (p < s.Length && char.IsAsciiDigit(s[p])) p++;
        }
        // Moved only on success, so a failure through Expected still names the first character: a
        // lone minus is reported as found '-'.
        mPos = p;
        return (start, p, integral);
    }

    private string ReadString()
    {
        int start = ++mPos; // past the opening quote
        string s = mText;
        int p = start;
        // A string without escapes is cut out in one piece. The loop stops at the first backslash,
        // or at the end of the text, where the second loop throws.
        while (p < s.Length)
        {
            char c = s[p];
            if (c == '"')
            {
                mPos = p + 1;
                return s.Substring(start, p - start);
            }
            if (c == '\\') break;
            if (c < 0x20) throw Error("Control character in a string", p);
            p++;
        }
        var sb = mScratch ??= new StringBuilder();
        sb.Clear();
        // Carries over the part already checked: for ab\n, p is 2 and "ab" goes in first.
        sb.Append(s, start, p - start);
        while (true)
        {
            if (p >= s.Length) throw Error("Unterminated string", p);
            char c = s[p];
            if (c == '"')
            {
                mPos = p + 1;
                return sb.ToString();
            }
            if (c < 0x20) throw Error("Control character in a string", p);
            if (c != '\\')
            {
                sb.Append(c);
                p++;
                continue;
            }
            if (++p >= s.Length) throw Error("Unterminated string", p);
            switch (s[p])
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (p + 4 >= s.Length ||
                        !int.TryParse(s.AsSpan(p + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        throw Error("Bad \\u escape", p - 1);
                    // Each escape is one UTF-16 unit, so a character beyond U+FFFF takes two
                    // escapes in a row.
                    sb.Append((char)code);
                    p += 4;
                    break;
                default:
                    throw Error("Bad escape in a string", p - 1);
            }
            p++;
        }
    }

    private void SkipString()
    {
        // Same rules as reading; member names and skipped values are short, so reuse it.
        ReadString();
    }

    private void ExpectWord(string word)
    {
        // What follows the word is not looked at: truex passes here, and the x fails in the
        // caller.
        if (string.CompareOrdinal(mText, mPos, word, 0, word.Length) != 0 || mText.Length - mPos < word.Length)
            throw Error($"Expected '{word}'");
        mPos += word.Length;
    }

    private void Enter()
    {
        // Callers enter before moving past the bracket, so the error points at the one that is too
        // deep.
        if (++mDepth > JsonUtil.MaxDepth) throw Error($"Nested deeper than {JsonUtil.MaxDepth} levels");
    }

    /// <summary>
    /// The '\0' matches none of the characters callers test for, so they need no length check of
    /// their own.
    /// </summary>
    private char Peek() => mPos < mText.Length ? mText[mPos] : '\0';

    private void SkipWhite()
    {
        while (mPos < mText.Length)
        {
            char c = mText[mPos];
            // Only the four white space characters of JSON count; a no-break space or a byte order
            // mark stays in place and fails as unexpected.
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r') return;
            mPos++;
        }
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the call site, where the compiler then sees
    /// that the path ends.
    /// </summary>
    private JsonFormatException Expected(string what)
    {
        if (mPos >= mText.Length) return Error($"Unexpected end of the text; expected {what}");
        return Error($"Expected {what}, found '{mText[mPos]}'");
    }

    private JsonFormatException Error(string message) => Error(message, mPos);

    private static JsonFormatException Error(string message, int position) => new(message, position);
}
