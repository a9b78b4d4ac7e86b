namespace CoilArena;

public static class Utils
{
    /// <summary>An HTML colour text as floats in [0, 1]; (0, 0, 0, 0) when it does not parse.</summary>
    public static Color4 HexToColor(string hex)
    {
        byte r = 0, g = 0, b = 0, a = 0;
        HtmlColor.TryParse(hex, ref r, ref g, ref b, ref a);
        return new Color4(r / 255f, g / 255f, b / 255f, a / 255f);
    }
}
