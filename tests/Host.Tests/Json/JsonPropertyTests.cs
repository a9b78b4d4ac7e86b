/*
 * Tests RecordJson with generated data in two ways. Generated records are written and read back,
 * and must come out equal, with floating-point values compared by their bits. Damaged and random
 * texts are read as two record types, and may either succeed or fail with JsonFormatException, but
 * with no other exception. The small generators at the top are combined into GenConfig, GenOrdered
 * and GenWide, and GenMutated damages the text of a valid WideRec.
 */
using CsCheck;

namespace CoilArena.Tests.Json;

public class JsonPropertyTests
{
    private const string SEED = "0000001df-I1";

    /// <summary>
    /// Holds the structural characters, digits, white space and the letters of true, false and
    /// null, so random texts come close enough to JSON to get past the first character.
    /// </summary>
    private const string JSON_CHARS = "{}[]\":,-+.eE0123456789 \t\n\\/utrfalsn";

    /// <summary>
    /// Both ends of the range are included, hence the length minus 1.
    /// </summary>
    private static readonly Gen<char> GenJsonChar = Gen.Int[0, JSON_CHARS.Length - 1].Select(i => JSON_CHARS[i]);

    /// <summary>
    /// Gives null about one time in five.
    /// </summary>
    private static Gen<T?> OrNull<T>(Gen<T> gen) where T : class =>
        Gen.Frequency((4, gen.Select(v => (T?)v)), (1, Gen.Const((T?)null)));

    /// <summary>
    /// NaN and the infinities are left out because ToJson refuses them. The constants force
    /// extremes that plain random draws would seldom hit, such as -0 and the smallest subnormal.
    /// </summary>
    private static readonly Gen<float> GenFloat = Gen.Frequency(
        (6, Gen.Float.Where(float.IsFinite)),
        (1, Gen.OneOf(Gen.Const(float.MaxValue), Gen.Const(float.MinValue), Gen.Const(float.Epsilon), Gen.Const(-0f),
            Gen.Const(0f), Gen.Const(30f), Gen.Const(1e-38f))));

    private static readonly Gen<double> GenDouble = Gen.Frequency(
        (6, Gen.Double.Where(double.IsFinite)),
        (1, Gen.OneOf(Gen.Const(double.MaxValue), Gen.Const(double.MinValue), Gen.Const(double.Epsilon), Gen.Const(-0.0))));

    /// <summary>
    /// Ads and Player are always set here, which is what lets AssertSame dereference them without a
    /// null check.
    /// </summary>
    private static readonly Gen<ConfigRec> GenConfig =
        Gen.Select(GenFloat, Gen.Int, Gen.Int.List[0, 300], (delay, head, bodies) => new ConfigRec
        {
            Ads = new AdsRec { DelayBetweenFS = delay },
            Player = new PlayerRec { HeadStyle = head, BodyStyle = bodies },
        });

    private static readonly Gen<OrderRec> GenOrdered =
        Gen.Select(Gen.Int.Array[8], v => new OrderRec
        {
            Zeta = v[0], Alpha = v[1], Mu = v[2], Beta = v[3], Omega = v[4], Gamma = v[5], Kappa = v[6], Delta = v[7],
        });

    private static readonly Gen<string?> GenText = Gen.Frequency((8, Gen.String.Select(s => (string?)s)), (1, Gen.Const((string?)null)));

    /// <summary>
    /// The generators are nested in two groups whose values arrive as tuples, so the ItemN numbers
    /// must follow the order of the generators. Casting any short to Mood also yields values that
    /// may have no name, and those must survive too.
    /// </summary>
    private static readonly Gen<WideRec> GenWide =
        Gen.Select(Gen.Select(Gen.Long, GenDouble, GenFloat, Gen.Bool, GenText, Gen.Short, Gen.Byte, Gen.ULong),
            Gen.Select(Gen.SByte, Gen.Int.Array[0, 50], GenText.List[0, 20], OrNull(GenConfig), OrNull(GenOrdered).List[0, 10]),
            (a, b) => new WideRec
            {
                L = a.Item1, D = a.Item2, F = a.Item3, B = a.Item4, S = a.Item5, M = (Mood)a.Item6, By = a.Item7, U = a.Item8,
                Sb = b.Item1, Arr = b.Item2, Names = b.Item3, Inner = b.Item4, Rows = b.Item5,
            });

    [Fact]
    public void ConfigRecordsReadBackEqual() =>
        GenConfig.Sample(c =>
        {
            var back = RecordJson.FromJson<ConfigRec>(RecordJson.ToJson(c));
            AssertSame(c, back);
        }, seed: SEED, iter: 2000, threads: 1);

    [Fact]
    public void OrderRecordsReadBackEqual() =>
        GenOrdered.Sample(p =>
        {
            var back = RecordJson.FromJson<OrderRec>(RecordJson.ToJson(p));
            AssertSame(p, back);
        }, seed: SEED, iter: 2000, threads: 1);

    [Fact]
    public void RecordsOfEveryKindReadBackEqual() =>
        GenWide.Sample(w =>
        {
            string json = RecordJson.ToJson(w);
            var back = RecordJson.FromJson<WideRec>(json);
            Assert.Equal(w.L, back.L);
            Assert.Equal(BitConverter.DoubleToInt64Bits(w.D), BitConverter.DoubleToInt64Bits(back.D));
            Assert.Equal(BitConverter.SingleToInt32Bits(w.F), BitConverter.SingleToInt32Bits(back.F));
            Assert.Equal(w.B, back.B);
            Assert.Equal(w.S, back.S);
            Assert.Equal(w.M, back.M);
            Assert.Equal(w.By, back.By);
            Assert.Equal(w.U, back.U);
            Assert.Equal(w.Sb, back.Sb);
            Assert.Equal(w.Arr, back.Arr);
            Assert.Equal(w.Names, back.Names);
            if (w.Inner == null) Assert.Null(back.Inner);
            else AssertSame(w.Inner, back.Inner!);
            Assert.Equal(w.Rows.Count, back.Rows.Count);
            // Rows may hold nulls, which must come back as nulls at the same index.
            for (int i = 0; i < w.Rows.Count; i++)
            {
                if (w.Rows[i] == null) Assert.Null(back.Rows[i]);
                else AssertSame(w.Rows[i]!, back.Rows[i]!);
            }
            // Writing the result again must give the same text, which also covers differences that
            // the comparisons above might miss.
            Assert.Equal(json, RecordJson.ToJson(back));
        }, seed: SEED, iter: 1000, threads: 1);


    /// <summary>
    /// Starting from a valid text and making only one to four edits keeps most of the structure, so
    /// the reader gets deep into it before it meets the damage.
    /// </summary>
    private static readonly Gen<string> GenMutated =
        Gen.Select(GenWide, Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[1, 8], GenJsonChar).Array[1, 4],
            (w, edits) => Mutate(RecordJson.ToJson(w), edits));

    [Fact]
    public void MutatedTextsFailOnlyWithJsonFormatException() =>
        GenMutated.Sample(ReadsOrRefuses, seed: SEED, iter: 5000, threads: 1);

    [Fact]
    public void RandomTextsFailOnlyWithJsonFormatException()
    {
        Gen.String[GenJsonChar, 0, 60].Sample(ReadsOrRefuses, seed: SEED, iter: 5000, threads: 1);
        Gen.String.Sample(ReadsOrRefuses, seed: SEED, iter: 1000, threads: 1);
    }

    /// <summary>
    /// An exception of any other type leaves this method and fails the sample. The two reads have
    /// separate try blocks, so a refusal by the first does not skip the second.
    /// </summary>
    private static void ReadsOrRefuses(string json)
    {
        try
        {
            RecordJson.FromJson<WideRec>(json);
        }
        catch (JsonFormatException)
        {
        }
        try
        {
            RecordJson.FromJson<ConfigRec>(json);
        }
        catch (JsonFormatException)
        {
        }
    }

    private static string Mutate(string text, (int Op, int At, int Len, char C)[] edits)
    {
        foreach (var (op, at, len, c) in edits)
        {
            // Brings the arbitrary position and length into the current text, which earlier edits
            // may have shortened. For a text of 2 characters, at = 5 gives i = 1, and len = 8 is
            // cut to n = 1.
            int i = text.Length == 0 ? 0 : at % text.Length;
            int n = Math.Min(len, text.Length - i);
            // Replacing needs a character to replace, so on an empty text operation 2 falls
            // through to the last arm and inserts a run of c. The other arms work on an empty text
            // as they stand.
            text = op switch
            {
                0 => text.Remove(i, n),
                1 => text.Insert(i, c.ToString()),
                2 when text.Length > 0 => text.Remove(i, 1).Insert(i, c.ToString()),
                3 => text.Insert(i, text.Substring(i, n)),
                4 => text[..i],
                _ => text.Insert(i, new string(c, len)),
            };
        }
        return text;
    }

    private static void AssertSame(ConfigRec a, ConfigRec b)
    {
        // Compared by bits because 0 and -0 are equal as floats, and a lost sign would pass
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(a.Ads!.DelayBetweenFS), BitConverter.SingleToInt32Bits(b.Ads!.DelayBetweenFS));
        Assert.Equal(a.Player!.HeadStyle, b.Player!.HeadStyle);
        Assert.Equal(a.Player.BodyStyle, b.Player.BodyStyle);
    }

    private static void AssertSame(OrderRec a, OrderRec b)
    {
        Assert.Equal(
            (a.Zeta, a.Alpha, a.Mu, a.Beta, a.Omega, a.Gamma, a.Kappa, a.Delta),
            (b.Zeta, b.Alpha, b.Mu, b.Beta, b.Omega, b.Gamma, b.Kappa, b.Delta));
    }
}
