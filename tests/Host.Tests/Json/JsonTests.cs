/*
 * Pins down the exact text RecordJson writes and what it accepts, with hand-written cases. The
 * writing tests compare whole strings, so order, spacing and number form all count. The reading
 * tests cover defaults, partial texts, skipped members, lists and nulls, then the texts that must
 * be refused with JsonFormatException, including those just past a numeric or nesting limit. The
 * last tests cover values that cannot be written and lists at the top level.
 */
namespace CoilArena.Tests.Json;

public class JsonTests
{
    [Theory]
    [InlineData(30f, "30.0")]
    [InlineData(12.5f, "12.5")]
    [InlineData(0f, "0.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-7f, "-7.0")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    public void FloatsUseTheShortestRoundTripFormWithAPoint(float value, string expected)
    {
        var rec = new ConfigRec { Ads = new AdsRec { DelayBetweenFS = value } };
        string json = RecordJson.ToJson(rec);
        // The whole text is compared, so this also shows that untouched members are written with
        // their defaults.
        Assert.Equal($"{{\"Ads\":{{\"DelayBetweenFS\":{expected}}},\"Player\":{{\"HeadStyle\":0,\"BodyStyle\":[]}}}}", json);
        var back = RecordJson.FromJson<ConfigRec>(json);
        // Bits are compared so that -0 read back as 0 would fail.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.Ads!.DelayBetweenFS));
    }

    [Fact]
    public void WritesFieldsInDeclarationOrderWithoutWhiteSpace()
    {
        // The field names are not in alphabetical order, so a writer that sorted them would fail;
        // fields not set here are still written, as 0.
        var p = new OrderRec { Zeta = -1, Gamma = 3, Delta = 1_700_000_000 };
        Assert.Equal("{\"Zeta\":-1,\"Alpha\":0,\"Mu\":0,\"Beta\":0,\"Omega\":0,\"Gamma\":3,\"Kappa\":0,\"Delta\":1700000000}",
            RecordJson.ToJson(p));
    }

    [Fact]
    public void WritesEveryKindOfValue()
    {
        // Most numbers sit at the end of their type's range. The enum is written as its number, -3
        // for Calm, and nulls are kept both as members and as list elements.
        var w = new WideRec
        {
            L = long.MinValue, D = 0.5, F = 2f, B = true, S = null, M = Mood.Calm, By = 255, U = ulong.MaxValue, Sb = -128,
            Arr = [1, -2], Names = { "a", null }, Inner = null, Rows = { null },
        };
        Assert.Equal(
            "{\"L\":-9223372036854775808,\"D\":0.5,\"F\":2.0,\"B\":true,\"S\":null,\"M\":-3,\"By\":255,\"U\":18446744073709551615," +
            "\"Sb\":-128,\"Arr\":[1,-2],\"Names\":[\"a\",null],\"Inner\":null,\"Rows\":[null]}",
            RecordJson.ToJson(w));
    }

    [Fact]
    public void EscapesStrings()
    {
        var t = new TextRec { Text = "q\"b\\s\n\t\u0001é\ud83d\ude00\ud800" };
        string json = RecordJson.ToJson(t);
        Assert.Equal("{\"Text\":\"q\\\"b\\\\s\\n\\t\\u0001é\ud83d\ude00\\ud800\"}", json);
        Assert.Equal(t.Text, RecordJson.FromJson<TextRec>(json).Text);
    }

    [Theory]
    [InlineData("\"\\u0041\\/\\b\\f\\r\"", "A/\b\f\r")]
    [InlineData("\"\\uD83D\\uDE00\"", "\ud83d\ude00")]
    [InlineData("\"plain\"", "plain")]
    public void ReadsEscapes(string value, string expected) =>
        Assert.Equal(expected, RecordJson.FromJson<TextRec>($"{{\"Text\":{value}}}").Text);

    [Fact]
    public void EmptyObjectKeepsEveryDefault()
    {
        // Members missing from the text keep what the constructor set, here a delay of 30.
        var c = RecordJson.FromJson<ConfigRec>("{}");
        Assert.Equal(30f, c.Ads!.DelayBetweenFS);
        Assert.Equal(0, c.Player!.HeadStyle);
        Assert.Empty(c.Player.BodyStyle);
    }

    /// <summary>
    /// A whole number is accepted for a float, exponents are applied (-1.5e1 is -15), and an empty
    /// Ads object leaves the delay at 30.
    /// </summary>
    [Theory]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":12}}", 12f, 0)]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":-1.5e1}}", -15f, 0)]
    [InlineData("{\"Player\":{\"HeadStyle\":4}}", 30f, 4)]
    [InlineData(" {\r\n\t\"Player\" : { \"HeadStyle\" : 2 } ,\"Ads\":{ } } ", 30f, 2)]
    public void PartialTextsApplyOnlyWhatTheyHold(string json, float delay, int head)
    {
        var c = RecordJson.FromJson<ConfigRec>(json);
        Assert.Equal(delay, c.Ads!.DelayBetweenFS);
        Assert.Equal(head, c.Player!.HeadStyle);
        Assert.Empty(c.Player.BodyStyle);
    }

    [Fact]
    public void ListElementsAreReadInOrder()
    {
        var c = RecordJson.FromJson<ConfigRec>("{\"Player\":{\"BodyStyle\":[1,3]}}");
        Assert.Equal(new[] { 1, 3 }, c.Player!.BodyStyle);
    }

    [Fact]
    public void ListsAppendToWhatTheConstructorMade()
    {
        // The list already holds 9, and the elements read are added after it.
        Assert.Equal(new[] { 9, 1, 3 }, RecordJson.FromJson<PresetList>("{\"Items\":[1,3]}").Items);
        // A repeated member is applied again in order: the null drops the constructor's list, so
        // the second Items fills a fresh one and the 9 is gone.
        Assert.Equal(new[] { 4 }, RecordJson.FromJson<PresetList>("{\"Items\":null,\"Items\":[4]}").Items);
    }

    [Fact]
    public void UnknownMembersOfAnyShapeAreSkipped()
    {
        // Skipping has to follow strings as well as brackets: the }] inside the string must not
        // close anything, and the escaped quote must not end its string. Gamma and Zeta, placed
        // after skipped values, show that reading resumes at the right point.
        var p = RecordJson.FromJson<OrderRec>(
            "{\"Extra\":{\"a\":[1,{\"b\":\"}]\"},[],{}],\"n\":null},\"Gamma\":2,\"More\":[true,false,-0.5e-3,\"x\\\"\"],\"Zeta\":7}");
        Assert.Equal(2, p.Gamma);
        Assert.Equal(7, p.Zeta);
    }

    [Fact]
    public void NullMembersOfClassTypeBecomeNull()
    {
        var c = RecordJson.FromJson<ConfigRec>("{\"Ads\":null}");
        Assert.Null(c.Ads);
        Assert.NotNull(c.Player);
    }

    [Fact]
    public void TopLevelNull()
    {
        // The overload that takes a Type can return null for the text null, while the generic one
        // treats the same text as an error.
        Assert.Null(RecordJson.FromJson("null", typeof(ConfigRec)));
        Assert.Throws<JsonFormatException>(() => RecordJson.FromJson<ConfigRec>("null"));
        Assert.Equal("null", RecordJson.ToJson(null));
    }

    /// <summary>
    /// Number cases hold the strict JSON grammar (no .5, 1., 01 or +1) and the range of the field:
    /// 1e39 is too large for a float and 2147483648 is one above int.MaxValue. An int field refuses
    /// 1e2 although it equals 100. The cases with the unknown member x show that skipped values are
    /// still checked for syntax.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("}")]
    [InlineData("[]")]
    [InlineData("{\"Ads\":")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":\"30\"}}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":1e39}}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":.5}}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":1.}}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":01}}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":+1}}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":1e}}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":NaN}}")]
    [InlineData("{\"Ads\":{\"DelayBetweenFS\":null}}")]
    [InlineData("{\"Player\":{\"HeadStyle\":1.5}}")]
    [InlineData("{\"Player\":{\"HeadStyle\":1e2}}")]
    [InlineData("{\"Player\":{\"HeadStyle\":2147483648}}")]
    [InlineData("{\"Player\":{\"HeadStyle\":-2147483649}}")]
    [InlineData("{\"Player\":{\"HeadStyle\":99999999999999999999}}")]
    [InlineData("{\"Player\":{\"HeadStyle\":true}}")]
    [InlineData("{\"Player\":{\"BodyStyle\":[1,]}}")]
    [InlineData("{\"Player\":{\"BodyStyle\":[1 2]}}")]
    [InlineData("{\"Player\":{\"BodyStyle\":{}}}")]
    [InlineData("{\"Player\":[]}")]
    [InlineData("{\"Ads\":{},}")]
    [InlineData("{\"Ads\" {}}")]
    [InlineData("{Ads:{}}")]
    [InlineData("{'Ads':{}}")]
    [InlineData("{} {}")]
    [InlineData("\ufeff{}")]
    [InlineData("{\"x\":tru}")]
    [InlineData("{\"x\":nul}")]
    [InlineData("{\"x\":\"\\q\"}")]
    [InlineData("{\"x\":\"\\u12G4\"}")]
    [InlineData("{\"x\":\"\\u12")]
    [InlineData("{\"x\":\"abc")]
    [InlineData("{\"x\":\"a\nb\"}")]
    [InlineData("{\"x\":[}")]
    [InlineData("{\"x\":-}")]
    public void BrokenOrMisfittingTextsThrowJsonFormatException(string json) =>
        Assert.Throws<JsonFormatException>(() => RecordJson.FromJson<ConfigRec>(json));

    /// <summary>
    /// The integer cases lie one past the limit of their type, such as -129 for the sbyte and 32768
    /// for the enum; 1e309 is beyond the largest double. The rest give a value of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("{\"Sb\":-129}")]
    [InlineData("{\"By\":-1}")]
    [InlineData("{\"By\":256}")]
    [InlineData("{\"U\":-1}")]
    [InlineData("{\"U\":18446744073709551616}")]
    [InlineData("{\"L\":9223372036854775808}")]
    [InlineData("{\"M\":32768}")]
    [InlineData("{\"D\":1e309}")]
    [InlineData("{\"B\":1}")]
    [InlineData("{\"S\":1}")]
    [InlineData("{\"Arr\":[1.5]}")]
    [InlineData("{\"Names\":[1]}")]
    public void OutOfRangeAndWrongTypesThrow(string json) =>
        Assert.Throws<JsonFormatException>(() => RecordJson.FromJson<WideRec>(json));

    [Fact]
    public void ExtremeIntegersReadBack()
    {
        // These are the last accepted values next to the refused ones above; -0 is valid for an
        // integer and reads as 0.
        var w = RecordJson.FromJson<WideRec>("{\"L\":-9223372036854775808,\"U\":18446744073709551615,\"Sb\":-128,\"By\":255,\"M\":-0}");
        Assert.Equal(long.MinValue, w.L);
        Assert.Equal(ulong.MaxValue, w.U);
        Assert.Equal(sbyte.MinValue, w.Sb);
        Assert.Equal(byte.MaxValue, w.By);
        Assert.Equal((Mood)0, w.M);
    }

    [Fact]
    public void ErrorsTellWhere()
    {
        var e = Assert.Throws<JsonFormatException>(() => RecordJson.FromJson<OrderRec>("{\"Zeta\":x}"));
        // Offsets count from 0: the brace is 0, the quoted name takes 1 to 6, the colon is 7, and
        // the x is at 8.
        Assert.Equal(8, e.Position);
        Assert.Contains("offset 8", e.Message);
    }

    /// <summary>
    /// With the record itself as one level, 63 arrays make 64 levels, the most accepted, and 64
    /// arrays make 65. The limit holds even though Skip is an unknown member whose value is thrown
    /// away.
    /// </summary>
    [Theory]
    [InlineData(63, true)]
    [InlineData(64, false)]
    public void NestingIsLimited(int arrays, bool accepted)
    {
        // The record's own object is the first level.
        string json = "{\"Skip\":" + new string('[', arrays) + new string(']', arrays) + "}";
        if (accepted) RecordJson.FromJson<OrderRec>(json);
        else Assert.Throws<JsonFormatException>(() => RecordJson.FromJson<OrderRec>(json));
    }

    /// <summary>
    /// A stack overflow cannot be caught in .NET and would end the whole test process, so the
    /// reader must give up by exception long before 200,000 levels. One prefix leads into a skipped
    /// member, the other into a typed list.
    /// </summary>
    [Theory]
    [InlineData("{\"Skip\":")]
    [InlineData("{\"Player\":{\"BodyStyle\":")]
    public void VeryDeepTextsFailWithoutExhaustingTheStack(string prefix)
    {
        string json = prefix + new string('[', 200_000);
        Assert.Throws<JsonFormatException>(() => RecordJson.FromJson<ConfigRec>(json));
        string objects = prefix + string.Concat(Enumerable.Repeat("{\"a\":", 200_000));
        Assert.Throws<JsonFormatException>(() => RecordJson.FromJson<ConfigRec>(objects));
    }

    [Fact]
    public void WritingRefusesWhatJsonCannotHold()
    {
        Assert.Throws<ArgumentException>(() => RecordJson.ToJson(new AdsRec { DelayBetweenFS = float.NaN }));
        Assert.Throws<ArgumentException>(() => RecordJson.ToJson(new WideRec { D = double.PositiveInfinity }));
        Assert.Throws<NotSupportedException>(() => RecordJson.ToJson(new WithDictionary()));
        // A record that refers to itself would be written without end, so the writer must stop
        // with an exception.
        var loop = new Node();
        loop.Next = loop;
        Assert.Throws<InvalidOperationException>(() => RecordJson.ToJson(loop));
    }

    [Fact]
    public void TopLevelListsAndArraysWork()
    {
        Assert.Equal("[1,2]", RecordJson.ToJson(new List<int> { 1, 2 }));
        // The overload that takes a Type returns a plain object, hence the cast; arrays and lists
        // are both accepted as the top-level type.
        Assert.Equal(new[] { 3, 4 }, (int[])RecordJson.FromJson("[3,4]", typeof(int[]))!);
        Assert.Equal(new List<int> { 5 }, RecordJson.FromJson<List<int>>("[5]"));
    }
}
