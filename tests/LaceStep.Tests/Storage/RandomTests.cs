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
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(0, 5);
            Assert.Equal(x, b.Range(0, 5));
            seen.Add(x);
        }

        Assert.Equal([0, 1, 2, 3, 4], seen.Order());
        Assert.Equal(3, a.Range(3, 3));
        Assert.Equal(3, a.Range(3, 1));
        Assert.Equal(-1, new GameRandom(7).Range(-1, 0));
        Assert.NotEqual(new GameRandom(1).NextUInt64(), new GameRandom(2).NextUInt64());
    }
}
