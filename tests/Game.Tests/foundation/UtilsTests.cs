/*
 * Pins Utils.HexToColor: a missing alpha means 1, short forms double each digit (#1234 gives 0x11,
 * 0x22, 0x33, 0x44), the name "red" is understood, and unreadable text gives all zeros instead of
 * throwing.
 */
namespace CoilArena.Tests.Foundation;

public sealed class UtilsTests
{
    [Theory]
    [InlineData("#FF000080", 1, 0, 0, 128 / 255f)]
    [InlineData("#0f0", 0, 1, 0, 1)]
    [InlineData("#0000ff", 0, 0, 1, 1)]
    [InlineData("#1234", 0x11 / 255f, 0x22 / 255f, 0x33 / 255f, 0x44 / 255f)]
    [InlineData("red", 1, 0, 0, 1)]
    [InlineData("not a colour", 0, 0, 0, 0)]
    [InlineData("#12345", 0, 0, 0, 0)]
    [InlineData("#GG0000", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    public void HexToColorReadsHtmlColours(string text, float r, float g, float b, float a)
    {
        var c = Utils.HexToColor(text);
        Assert.Equal(new Color4(r, g, b, a), c);
    }
}
