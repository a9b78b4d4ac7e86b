/*
 * Turns a colour text into four 8-bit channels. TryParse sends texts that start with '#' through
 * TryHex and, for the short forms, Expand; other texts go to the name table. Each route yields one
 * number packed as 0xRRGGBBAA, which is split into bytes at the very end, so a failed parse leaves
 * the caller's values as they were.
 */
namespace CoilArena.Host.Rendering;

/// <summary>
/// Reads HTML colour texts: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and the sixteen basic colour names
/// (plus a few common ones). The 8-bit channels are written only when the whole text parses.
/// </summary>
public static class HtmlColor
{
    /// <summary>
    /// Values are packed as 0xRRGGBBAA, and lookup ignores case, so "Red" and "red" match alike.
    /// </summary>
    private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF, ["cyan"] = 0x00FFFFFF, ["aqua"] = 0x00FFFFFF, ["blue"] = 0x0000FFFF,
        ["darkblue"] = 0x0000A0FF, ["lightblue"] = 0xADD8E6FF, ["purple"] = 0x800080FF, ["yellow"] = 0xFFFF00FF,
        ["lime"] = 0x00FF00FF, ["fuchsia"] = 0xFF00FFFF, ["magenta"] = 0xFF00FFFF, ["white"] = 0xFFFFFFFF,
        ["silver"] = 0xC0C0C0FF, ["grey"] = 0x808080FF, ["gray"] = 0x808080FF, ["black"] = 0x000000FF,
        ["orange"] = 0xFFA500FF, ["brown"] = 0xA52A2AFF, ["maroon"] = 0x800000FF, ["green"] = 0x008000FF,
        ["olive"] = 0x808000FF, ["navy"] = 0x000080FF, ["teal"] = 0x008080FF,
    };

    public static bool TryParse(string? text, ref byte r, ref byte g, ref byte b, ref byte a)
    {
        if (string.IsNullOrEmpty(text)) return false;
        uint rgba;
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            if (!TryHex(hex, out uint v)) return false;
            switch (hex.Length)
            {
                // Three digits carry no alpha, so it is set to opaque: "#F80" gives digits F, 8, 0
                // and F, which expand to 0xFF8800FF.
                case 3: rgba = Expand((v >> 8) & 0xF, (v >> 4) & 0xF, v & 0xF, 0xF); break;
                case 4: rgba = Expand((v >> 12) & 0xF, (v >> 8) & 0xF, (v >> 4) & 0xF, v & 0xF); break;
                case 6: rgba = (v << 8) | 0xFF; break;
                case 8: rgba = v; break;
                default: return false;
            }
        }
        else if (!Names.TryGetValue(text, out rgba))
        {
            return false;
        }
        r = (byte)(rgba >> 24); g = (byte)(rgba >> 16); b = (byte)(rgba >> 8); a = (byte)rgba;
        return true;
    }

    /// <summary>
    /// Multiplying a digit by 17 repeats it in both halves of the byte: 0xA * 17 = 170 = 0xAA.
    /// </summary>
    private static uint Expand(uint r, uint g, uint b, uint a) =>
        (r * 17 << 24) | (g * 17 << 16) | (b * 17 << 8) | (a * 17);

    /// <summary>
    /// Accepts 1 to 8 digits, as eight fill the 32 bits; the caller then refuses lengths that are
    /// no colour form.
    /// </summary>
    private static bool TryHex(ReadOnlySpan<char> s, out uint value)
    {
        value = 0;
        if (s.Length == 0 || s.Length > 8) return false;
        foreach (char c in s)
        {
            int d = c switch
            {
                >= '0' and <= '9' => c - '0',
                >= 'a' and <= 'f' => c - 'a' + 10,
                >= 'A' and <= 'F' => c - 'A' + 10,
                _ => -1,
            };
            if (d < 0) return false;
            value = (value << 4) | (uint)d;
        }
        return true;
    }
}
