using Kobrin.Server.Games;

namespace Kobrin.Server.Tests.Games;

public class AppendListTests
{
    [Fact]
    public void Lists_that_share_an_array_never_see_each_others_items()
    {
        AppendList<int> start = [1, 2, 3];
        var longer = start.Add(4);
        // A game that goes on from an older state, as after a failed store: its own items, not the lost one's.
        var fork = start.Add(40).AddRange([50, 60]);
        var again = longer.Add(5);

        Assert.Equal([1, 2, 3], start);
        Assert.Equal([1, 2, 3, 4], longer);
        Assert.Equal([1, 2, 3, 40, 50, 60], fork);
        Assert.Equal([1, 2, 3, 4, 5], again);
        Assert.Equal(60, fork[5]);
        Assert.Throws<ArgumentOutOfRangeException>(() => longer[4]);
        Assert.Same(start, start.AddRange([]));
    }

    [Fact]
    public void Appends_from_many_threads_to_one_list_each_keep_their_own_item()
    {
        AppendList<int> start = [0];
        var grown = new AppendList<int>[64];
        Parallel.For(0, grown.Length, i => grown[i] = start.Add(i + 1));
        for (var i = 0; i < grown.Length; i++)
            Assert.Equal([0, i + 1], grown[i]);
    }
}
