using CsCheck;

namespace CoilArena.Tests.Physics;

/// <summary>The physics step's contact set against a plain HashSet, over random adds, removes and clears.</summary>
public class ContactSetTests
{
    [Fact]
    public void Behaves_like_a_hash_set_through_growth_removal_and_clearing() =>
        Gen.Select(Gen.Int[0, 19], Gen.Long[0, 700], Gen.Int[0, 3]).Array[1, 3000].Sample(ops =>
        {
            var set = new ContactSet();
            var model = new HashSet<long>();
            foreach (var (op, raw, hi) in ops)
            {
                long key = ((long)hi << 32) | (uint)raw; // close ids, as in a real step
                switch (op)
                {
                    case 0 when model.Count > 400: set.Clear(); model.Clear(); break;
                    case < 8: Assert.Equal(model.Remove(key), set.Remove(key)); break;
                    default: Assert.Equal(model.Add(key), set.Add(key)); break;
                }
                Assert.Equal(model.Count, set.Count);
                Assert.Equal(model.Contains(key), set.Contains(key));
                if (op == 8) foreach (var k in model) Assert.True(set.Contains(k)); // every probe chain still whole
            }
            foreach (var k in model) Assert.True(set.Contains(k));
        }, seed: "0000003Tb-Q1", iter: 300, threads: 1);
}
