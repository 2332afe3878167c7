/*
 * Pins how LiveList behaves when it changes while a foreach walks it. Make builds a list of items
 * named by letter, and Names joins what is left into a string, so order and content can be
 * compared at a glance. Removing during a walk leaves gaps that close once the walk is over, and
 * indexing is refused until then.
 */
namespace Ironmaul.Platform.Tests;

public class LiveListTests
{
    sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    static (LiveList<Item> list, Item[] items) Make(int n)
    {
        var list = new LiveList<Item>();
        // Item 0 is "a", item 1 is "b" and so on, so Make(3) gives "abc".
        var items = Enumerable.Range(0, n).Select(i => new Item(((char)('a' + i)).ToString())).ToArray();
        foreach (var i in items) list.Add(i);
        return (list, items);
    }

    static string Names(LiveList<Item> list) => string.Join("", list.Select(i => i.ToString()));

    [Fact]
    public void AWalkSkipsWhoLeftAndLeavesNewcomersForTheNextWalk()
    {
        var (list, x) = Make(5);
        var seen = new List<string>();
        var late = new Item("f");
        foreach (var item in list)
        {
            seen.Add(item.ToString());
            // Runs while the walk stands on "b". From "abcde" it takes out b and d, adds f, and
            // moves a to the end, which leaves "cefa". The walk goes on to c and e only, since f
            // and the returned a count as newcomers.
            if (item == x[1])
            {
                list.Remove(x[1]);          // itself
                list.Remove(x[3]);          // one still to come
                list.Add(late);
                list.Remove(x[0]);          // one already seen
                list.Add(x[0]);             // and back, at the end
            }
        }
        Assert.Equal(new[] { "a", "b", "c", "e" }, seen);
        Assert.Equal("cefa", Names(list));
        Assert.Equal(4, list.Count);
        Assert.Same(x[0], list.Last);
        Assert.Same(late, list[2]);
    }

    [Fact]
    public void RemovingKeepsTheOrderOfTheRestAndAddingTwiceIsOnce()
    {
        var (list, x) = Make(6);
        Assert.False(list.Add(x[2]));
        // Takes out e, a and c, from the end, the start and the middle of what is left.
        foreach (var i in new[] { 4, 0, 2 }) Assert.True(list.Remove(x[i]));
        Assert.False(list.Remove(x[2]));
        Assert.Equal("bdf", Names(list));
        Assert.Equal(new[] { "b", "d", "f" }, Enumerable.Range(0, list.Count).Select(i => list[i].ToString()));
        list.Clear();
        Assert.Null(list.Last);
        Assert.Empty(list);
    }

    [Fact]
    public void IndexingWhileAWalkLeftGapsIsRefused()
    {
        var (list, x) = Make(3);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var item in list)
            {
                // Removes the first item while the walk stands on it, so the index on the next
                // line meets a gap and throws in the first round.
                list.Remove(x[0]);
                Assert.NotNull(list[0]);
            }
        });
        // The exception has left the foreach and so ended the walk, after which the list must be
        // whole again.
        Assert.Equal("bc", Names(list));
    }
}
