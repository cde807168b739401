/*
 * Pins down GameRandom's output, on which repeatable levels depend. One test compares two equally
 * seeded sources and probes the edges of Range; the other compares raw, integer and float draws
 * with fixed values. Changing the algorithm, or how many raw draws a call uses, breaks the second
 * test.
 */
using LaceStep.Engine.Storage;

namespace LaceStep.Tests.Storage;

public class RandomTests
{
    [Fact]
    public void A_seed_gives_the_same_draws_and_integer_ranges_exclude_the_upper_bound()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        // With 2000 even draws over five values, missing one of them by chance is practically
        // impossible.
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(0, 5);
            Assert.Equal(x, b.Range(0, 5));
            seen.Add(x);
        }

        Assert.Equal([0, 1, 2, 3, 4], seen.Order());
        // An empty or reversed range gives its lower bound instead of throwing.
        Assert.Equal(3, a.Range(3, 3));
        Assert.Equal(3, a.Range(3, 1));
        Assert.Equal(-1, new GameRandom(7).Range(-1, 0));
        Assert.NotEqual(new GameRandom(1).NextUInt64(), new GameRandom(2).NextUInt64());
    }
    // Worked out apart from the game's code (SplitMix64 seeding, then xoshiro256**), so that "same
    // seed, same levels" holds across versions and machines, not only between two sources here.
    [Theory]
    [InlineData(1UL, new[] { 0xB3F2AF6D0FC710C5UL, 0x853B559647364CEAUL, 0x92F89756082A4514UL }, new[] { 57, 22, 0, 83, 71, 62, 86, 29 }, new[] { 0.7029218077659607f, 0.5204365849494934f, 0.5741056799888611f })]
    [InlineData(42UL, new[] { 0x15780B2E0C2EC716UL, 0x6104D9866D113A7EUL, 0xAE17533239E499A1UL }, new[] { 42, 2, 9, 93, 76, 84, 54, 7 }, new[] { 0.08386296033859253f, 0.37898021936416626f, 0.6800433993339539f })]
    [InlineData(ulong.MaxValue, new[] { 0x8F5520D52A7EAD08UL, 0xC476A018CAA1802DUL }, new int[0], new float[0])]
    public void A_seed_gives_the_known_draws(ulong seed, ulong[] raw, int[] percents, float[] values)
    {
        var random = new GameRandom(seed);
        // The expected array sets the number of draws, so an empty array draws nothing and passes.
        Assert.Equal(raw, raw.Select(_ => random.NextUInt64()));
        // Reseeding restarts the sequence, so each kind of draw is compared from the seed's first
        // output.
        random.Reseed(seed);
        Assert.Equal(percents, percents.Select(_ => random.Range(0, 100)));
        random.Reseed(seed);
        Assert.Equal(values, values.Select(_ => random.Value));
    }
}
