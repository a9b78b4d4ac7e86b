/*
 * Checks the seeded random source: equal seeds repeat the same sequence, integer ranges leave out
 * their upper bound and float ranges include both. The engine's shared Rng is held against a
 * SeededRandom of the same seed.
 */
namespace CoilArena.Tests.Core;

public sealed class RandomTests
{
    // Seeds whose first draw is the lowest and the highest of the float grid.
    private const int SEED_LOWEST_FLOAT = 7343654;
    /// <summary>
    /// Both seeds are tied to the generator's algorithm; if that changes, new ones must be found,
    /// and the first assertions of FloatsIncludeBothBounds will show it.
    /// </summary>
    private const int SEED_HIGHEST_FLOAT = 2168589;

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(-7)]
    public void TheSameSeedGivesTheSameSequence(int seed)
    {
        var a = new SeededRandom(seed);
        var b = new SeededRandom(seed);
        var other = new SeededRandom(seed + 1);
        bool differs = false;
        for (int i = 0; i < 200; i++)
        {
            int n = a.Range(0, 1000);
            Assert.Equal(n, b.Range(0, 1000));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
            differs |= other.Range(0, 1000) != n;
            // Drawn and thrown away, to keep this source at the same point of its sequence as the
            // other two.
            other.Range(-1f, 1f);
        }
        Assert.True(differs);
    }

    [Fact]
    public void TheEnginesSourceFollowsItsSeed()
    {
        var expected = new SeededRandom(5);
        // Creating the engine is enough to put its seeded source behind the static Rng, so the
        // instance is not kept.
        new Engine(seed: 5);
        for (int i = 0; i < 20; i++) Assert.Equal(expected.Range(0, 100), Rng.Range(0, 100));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(0, 10)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void IntegersStayBelowTheUpperBoundAndReachEveryValue(int min, int max)
    {
        var r = new SeededRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            // The upper bound is exclusive: for 5 and 6 the only possible result is 5.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With 5000 draws over at most ten values, each value should turn up, so the distinct
        // count equals the width of the range.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-5.5f, -0.3f)]
    [InlineData(2f, 2f)]
    public void FloatsIncludeBothBounds(float min, float max)
    {
        Assert.Equal(0u, new SeededRandom(SEED_LOWEST_FLOAT).NextUInt() >> 8);
        // The top 24 bits are all ones here, 16777215, and all zeros for the other seed: the two
        // ends of the float grid.
        Assert.Equal((1u << 24) - 1, new SeededRandom(SEED_HIGHEST_FLOAT).NextUInt() >> 8);

        // Compared without tolerance, since the ends of the grid must give the bounds themselves;
        // for 2 and 2 both draws give 2.
        Assert.Equal(min, new SeededRandom(SEED_LOWEST_FLOAT).Range(min, max));
        Assert.Equal(max, new SeededRandom(SEED_HIGHEST_FLOAT).Range(min, max));
        var r = new SeededRandom(3);
        for (int i = 0; i < 5000; i++) Assert.InRange(r.Range(min, max), min, max);
    }
}
