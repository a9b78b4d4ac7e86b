/*
 * Pins the text JsonUtil writes for a RemoteGameConfig and how partial text is read. DEFAULT_TEXT
 * is used in both directions: a new record must write exactly this, and reading it must give the
 * same values as reading an empty object. Texts are compared exactly, so member order and number
 * format count.
 */
namespace CoilArena.Tests.Json;

public class RemoteConfigJsonTests
{
    private const string DEFAULT_TEXT = "{\"Ads\":{\"DelayBetweenFS\":30.0},\"Player\":{\"HeadStyle\":0,\"BodyStyle\":[]}}";

    [Fact]
    public void DefaultRecordWritesTheDefaultText() => Assert.Equal(DEFAULT_TEXT, JsonUtil.ToJson(new RemoteGameConfig(), GameJsonContext.Shared));

    /// <summary>
    /// A whole number keeps its ".0", so 0 is written as 0.0.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "\"DelayBetweenFS\":12.5")]
    [InlineData(0f, "\"DelayBetweenFS\":0.0")]
    public void PacingIsWrittenAsAFloat(float delay, string expected)
    {
        var c = new RemoteGameConfig();
        c.Ads.DelayBetweenFS = delay;
        Assert.Contains(expected, JsonUtil.ToJson(c, GameJsonContext.Shared));
    }

    /// <summary>
    /// Absent members keep 30 and 0. Member order is free, the unknown "Extra" is skipped, and the
    /// integer 45 is accepted for a float.
    /// </summary>
    [Theory]
    [InlineData("{}", 30f, 0)]
    [InlineData(DEFAULT_TEXT, 30f, 0)]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":45}}", 45f, 0)]
    [InlineData("{\"Player\":{\"HeadStyle\":3}}", 30f, 3)]
    [InlineData("{\"Player\":{\"HeadStyle\":1},\"Ads\":{\"DelayBetweenFS\":0.5},\"Extra\":[1]}", 0.5f, 1)]
    public void ReadingAppliesOnlyTheMembersPresent(string json, float delay, int head)
    {
        var c = JsonUtil.FromJson<RemoteGameConfig>(json, GameJsonContext.Shared);
        Assert.Equal(delay, c.Ads.DelayBetweenFS);
        Assert.Equal(head, c.Player.HeadStyle);
        Assert.Empty(c.Player.BodyStyle);
    }

    [Fact]
    public void BodyStylesAreReadExactly()
    {
        var c = JsonUtil.FromJson<RemoteGameConfig>("{\"Player\":{\"BodyStyle\":[1,3]}}", GameJsonContext.Shared);
        Assert.Equal(new List<int> { 1, 3 }, c.Player.BodyStyle);
    }
}
