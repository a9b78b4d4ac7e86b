/*
 * Runs generated records and damaged JSON through JsonUtil and Init.ReadConfig. GenConfig and
 * GenProfile supply the round-trip tests, while GenDamaged writes a GenConfig record as text and
 * spoils it for the boot and profile tests. Every sample starts from SEED on one thread, so a
 * failing case comes up again on the next run.
 */
using CsCheck;

namespace CoilArena.Tests.Json;

/// <summary>The game's own stored and remote records: any record reads back equal; no text breaks the boot.</summary>
public class RecordPropertyTests
{
    private const string SEED = "0000002aQ-K3";

    /// <summary>
    /// Only finite floats are drawn, because JSON has no NaN or infinity. Negative delays stay in:
    /// the record must carry them even though the boot refuses them.
    /// </summary>
    private static readonly Gen<RemoteGameConfig> GenConfig =
        Gen.Select(Gen.Float.Where(float.IsFinite), Gen.Int, Gen.Int[-1, 9].List[0, 40], (delay, head, bodies) =>
        {
            var c = new RemoteGameConfig();
            c.Ads.DelayBetweenFS = delay;
            c.Player.HeadStyle = head;
            c.Player.BodyStyle.AddRange(bodies);
            return c;
        });

    /// <summary>
    /// One array element per member; a member added to Profiles needs a longer array and its own
    /// index here, or it is tested only at its default.
    /// </summary>
    private static readonly Gen<Profiles> GenProfile = Gen.Int.Array[8].Select(v => new Profiles
    {
        Coin = v[0], Squad = v[1], Damage = v[2], Income = v[3], Map = v[4], Stage = v[5], Reset = v[6], LastLogin = v[7],
    });

    [Fact]
    public void Remote_records_read_back_equal() =>
        GenConfig.Sample(c =>
        {
            string json = JsonUtil.ToJson(c, GameJsonContext.Shared);
            var back = JsonUtil.FromJson<RemoteGameConfig>(json, GameJsonContext.Shared);
            // Comparing bits also tells 0.0 from -0.0, which float equality treats as the same.
            Assert.Equal(BitConverter.SingleToInt32Bits(c.Ads.DelayBetweenFS), BitConverter.SingleToInt32Bits(back.Ads.DelayBetweenFS));
            Assert.Equal(c.Player.HeadStyle, back.Player.HeadStyle);
            Assert.Equal(c.Player.BodyStyle, back.Player.BodyStyle);
            Assert.Equal(json, JsonUtil.ToJson(back, GameJsonContext.Shared));
        }, seed: SEED, iter: 1000, threads: 1);

    [Fact]
    public void Profiles_read_back_equal() =>
        GenProfile.Sample(p => Assert.Equal(JsonUtil.ToJson(p, GameJsonContext.Shared), JsonUtil.ToJson(JsonUtil.FromJson<Profiles>(JsonUtil.ToJson(p, GameJsonContext.Shared), GameJsonContext.Shared), GameJsonContext.Shared)),
            seed: SEED, iter: 1000, threads: 1);

    /// <summary>
    /// JSON punctuation, digits and letters of the literals and member names, so damaged text often
    /// stays close to valid and gets deep into the reader.
    /// </summary>
    private const string JSON_CHARS = "{}[]\":,-+.eE0123456789 \\nultrfasAdsPlayerDelayBetweenFSHeadStyleBody";

    private static readonly Gen<string> GenDamaged =
        Gen.Select(GenConfig, Gen.Int[0, int.MaxValue], Gen.Int[0, 3], Gen.Int[0, JSON_CHARS.Length - 1],
            (c, at, op, ch) =>
            {
                string s = JsonUtil.ToJson(c, GameJsonContext.Shared);
                // The position runs from 0 to s.Length inclusive, so a cut may keep the whole text
                // and an insert may append to it.
                int i = at % (s.Length + 1);
                // Case 2 at the very end has no character to remove and falls through to the last
                // arm, which inserts a run of 1 to 300 equal characters. A run of '[' makes deep
                // nesting.
                return op switch
                {
                    0 => s[..i],
                    1 => s.Insert(i, JSON_CHARS[ch].ToString()),
                    2 when i < s.Length => s.Remove(i, 1),
                    _ => s.Insert(i, new string(JSON_CHARS[ch], 1 + at % 300)),
                };
            });

    /// <summary>The boot's reader never throws: whatever the remote value, a usable record comes back.</summary>
    [Fact]
    public void No_remote_text_breaks_the_boot()
    {
        void Boot(string text)
        {
            var c = Init.ReadConfig(text);
            Assert.NotNull(c.Ads);
            Assert.NotNull(c.Player.BodyStyle);
            // Undamaged or lightly damaged text can still hold a negative delay, so this also
            // exercises the range check after a successful parse.
            Assert.True(float.IsFinite(c.Ads.DelayBetweenFS) && c.Ads.DelayBetweenFS >= 0);
        }
        GenDamaged.Sample(Boot, seed: SEED, iter: 3000, threads: 1);
        Gen.String.Sample(Boot, seed: SEED, iter: 1000, threads: 1);
    }

    /// <summary>A stored profile text is either a profile or refused with the reader's own error, nothing else.</summary>
    [Fact]
    public void No_profile_text_fails_other_than_as_unreadable() =>
        Gen.OneOf(GenDamaged, Gen.String).Sample(text =>
        {
            try { JsonUtil.FromJson<Profiles>(text, GameJsonContext.Shared); }
            catch (JsonFormatException) { }
        }, seed: SEED, iter: 3000, threads: 1);
}
