/*
 * Checks RankList against simple models fed with the same random keys. One test gives offers one
 * at a time to the list and to a dictionary of best keys, then compares counts, pages and ranks
 * with the sorted dictionary values. The other checks that a list built from a whole key set pages
 * like one filled by offers.
 */
using Tunova.Server.Rankings;

namespace Tunova.Server.Tests;

/// <summary>The order-statistics list against a plain sorted list, through many random offers with ties.</summary>
public sealed class RankListTests
{
    [Theory]
    [InlineData(1, 50, 3000)]
    [InlineData(2, 3000, 20000)]
    [InlineData(3, 20000, 60000)]
    public void RanksAndPagesMatchASortedList(int seed, int players, int offers)
    {
        var random = new Random(seed);
        var list = new RankList();
        var best = new Dictionary<long, RankKey>();
        for (var i = 0; i < offers; i++)
        {
            // Few values and few times, so that ties on both are common.
            var key = new RankKey(random.Next(20), random.Next(10), random.Next(players));
            // A key that compares lower stands higher, and an equal key is no improvement, so
            // Offer has to return false for a repeat.
            var better = !best.TryGetValue(key.UserId, out var held) || key.CompareTo(held) < 0;
            if (better) best[key.UserId] = key;
            Assert.Equal(better, list.Offer(key));
        }

        var sorted = best.Values.Order().ToList();
        Assert.Equal(sorted.Count, list.Count);
        Assert.Equal(sorted, list.Range(0, sorted.Count));
        for (var i = 0; i < 200; i++)
        {
            var at = random.Next(sorted.Count);
            Assert.Equal(at + 1, list.RankOf(sorted[at]));
            Assert.Equal(sorted.Skip(at).Take(7), list.Range(at, 7));
            // User players + 1 is never drawn above, so this asks for the rank of a key the list
            // does not hold.
            var probe = new RankKey(random.Next(21), random.Next(11), players + 1);
            Assert.Equal(sorted.Count(k => k.CompareTo(probe) < 0) + 1, list.RankOf(probe));
        }
        Assert.Empty(list.Range(sorted.Count, 5));
    }

    [Fact]
    public void BuiltAtOnceEqualsBuiltByOffers()
    {
        var random = new Random(9);
        // 5000 keys over 4000 users must repeat some users, so the constructor has to keep the
        // best key per user.
        var keys = Enumerable.Range(0, 5000).Select(_ => new RankKey(random.Next(30), random.Next(5), random.Next(4000))).ToList();
        var offered = new RankList();
        foreach (var key in keys) offered.Offer(key);

        var built = new RankList(keys);

        Assert.Equal(offered.Range(0, 5000), built.Range(0, 5000));
        built.Offer(new RankKey(99, 0, 1));
        Assert.Equal(1, built.RankOf(new RankKey(99, 0, 1)));
    }
}
