/*
 * Checks the list helpers that take elements out and the one that shuffles in place. The shuffle
 * tests seed the shared GameRandom right before drawing, since any draw in between would shift the
 * sequence. One replays the draws by hand to fix the exact algorithm; the other compares whole
 * runs by seed.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Utilities;

public sealed class ListExtensionsTests
{
    [Fact]
    public void EmptyListsFailWithListIsEmpty()
    {
        var empty = new List<int>();

        Assert.Contains("List is empty", Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetLastAndRemove()).Message);
        Assert.Contains("List is empty", Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetRandomAndRemove()).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetAndRemove(0));
        // Shuffling an empty list is allowed, unlike taking an element from one.
        empty.Shuffle();
        Assert.Empty(empty);
    }

    [Fact]
    public void GetAndRemoveTakeTheNamedElement()
    {
        var list = new List<string> { "a", "b", "c" };

        Assert.Equal("b", list.GetAndRemove(1));
        Assert.Equal("c", list.GetLastAndRemove());
        Assert.Equal(["a"], list);
    }

    [Fact]
    public void ShuffleDrawsDescendingBoundsFromTheSharedGenerator()
    {
        var list = Enumerable.Range(0, 8).ToList();
        GameRandom.InitState(99);
        list.Shuffle();

        // The same draws by hand: bounds 8, 7, ..., 1 on a copy.
        GameRandom.InitState(99);
        var source = Enumerable.Range(0, 8).ToList();
        var expected = new List<int>();
        // Each draw picks among the n elements still left, with n itself excluded, and moves the
        // pick to the result. The order of draws matters: ascending bounds would use up the same
        // seed differently.
        for (int n = 8; n > 0; n--)
        {
            int i = GameRandom.Range(0, n);
            expected.Add(source[i]);
            source.RemoveAt(i);
        }

        Assert.Equal(expected, list);
        Assert.Equal(Enumerable.Range(0, 8), list.Order());
    }

    [Fact]
    public void ShuffleRepeatsWithTheSeedAndChangesWithIt()
    {
        Assert.Equal(Shuffled(7), Shuffled(7));
        Assert.NotEqual(Shuffled(7), Shuffled(8));

        static List<int> Shuffled(int seed)
        {
            GameRandom.InitState(seed);
            var list = Enumerable.Range(0, 20).ToList();
            list.Shuffle();
            return list;
        }
    }
}
