/*
 * Gives Init.ReadConfig texts it must refuse and checks both the returned record and the log. Each
 * row pairs a text with a piece of the expected warning, which tells whether parsing, the null
 * check or the range check on the delay refused it. LogCapture lives as long as the test object,
 * so a test sees only lines logged during its own run. The last test shows that a large valid
 * record passes silently.
 */
namespace CoilArena.Tests.Json;

/// <summary>The boot reads the remote record once: anything it cannot use leaves the default record, with a warning.</summary>
public sealed class RemoteConfigReadTests : IDisposable
{
    private readonly LogCapture mLog = new();

    public void Dispose() => mLog.Dispose();

    public static TheoryData<string, string> Unusable => new()
    {
        { "", "cannot be read" },
        { "not json", "cannot be read" },
        { "{\"Ads\":{\"DelayBetweenFS\":", "cannot be read" },
        { "{\"Ads\":{\"DelayBetweenFS\":\"30\"}}", "cannot be read" },
        { "{\"Ads\":{\"DelayBetweenFS\":1e39}}", "cannot be read" },                 // beyond a float
        { "{\"Player\":{\"HeadStyle\":99999999999}}", "cannot be read" },            // beyond an int
        { "{\"Player\":{\"HeadStyle\":1.5}}", "cannot be read" },
        { "{\"Extra\":" + new string('[', 100) + new string(']', 100) + "}", "cannot be read" }, // nested too deep
        { "{\"Ads\":" + Nest(5000) + "}", "cannot be read" },
        { "{}trailing", "cannot be read" },
        { "null", "cannot be read" },
        { "{\"Ads\":null}", "holds null records" },
        { "{\"Player\":null}", "holds null records" },
        { "{\"Player\":{\"BodyStyle\":null}}", "holds null records" },
        { "{\"Ads\":{\"DelayBetweenFS\":-1}}", "unusable \"DelayBetweenFS\"" },
    };

    /// <summary>
    /// Nest(2) gives {"a":{"a":1}}. The braces balance, so depth alone is the reason for a refusal.
    /// </summary>
    private static string Nest(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    [Theory, MemberData(nameof(Unusable))]
    public void An_unusable_value_keeps_the_default_record_with_a_warning(string text, string warning)
    {
        var c = Init.ReadConfig(text);
        // Comparing the whole written text shows that nothing from the refused text was partly
        // applied.
        Assert.Equal(JsonUtil.ToJson(new RemoteGameConfig(), GameJsonContext.Shared), JsonUtil.ToJson(c, GameJsonContext.Shared));
        // Exactly one line may be logged per refused text, whichever check refused it.
        var line = Assert.Single(mLog.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("\"GameConfig\"", line.Message);
        Assert.Contains(warning, line.Message);
    }

    [Fact]
    public void A_large_but_valid_record_is_taken_whole()
    {
        // Near the fetch limit of 64 KB: twenty thousand body styles.
        var styles = string.Join(",", Enumerable.Range(0, 20_000).Select(i => i % 5));
        // The styles cycle through 0 to 4; 20,000 digits and 19,999 commas make 39,999 characters.
        var c = Init.ReadConfig("{\"Ads\":{\"DelayBetweenFS\":12},\"Player\":{\"HeadStyle\":2,\"BodyStyle\":[" + styles + "]}}");
        Assert.Equal(12f, c.Ads.DelayBetweenFS);
        Assert.Equal(2, c.Player.HeadStyle);
        Assert.Equal(20_000, c.Player.BodyStyle.Count);
        Assert.Empty(mLog.Lines);
    }
}
