/*
 * Pins down the array behaviour of GenericContainer through StringContainer: index handling,
 * searching, iteration and comparison. The central rule is that operations which change the
 * container put a new array in data, while the indexer writes into the current one. Code that kept
 * an earlier array therefore sees indexer writes but no additions or removals.
 */
using Engine;
using Fennick.Configs.Containers;

namespace Game.Tests.Data.Containers;

public class GenericContainerTests
{
    private static StringContainer Of(params string[] items)
    {
        var container = ConfigAsset.Create<StringContainer>("Strings");
        container.Initialize(items);
        return container;
    }

    [Theory]
    [InlineData(0, "x,a,b")]
    [InlineData(1, "a,x,b")]
    [InlineData(2, "a,b,x")]
    [InlineData(3, "a,b")]
    [InlineData(-1, "a,b")]
    public void InsertIgnoresABadIndex(int index, string expected)
    {
        // Index 2 equals the length and appends, giving a,b,x. Index 3 and -1 are out of range and
        // leave the container as it was, without an exception.
        var container = Of("a", "b");
        container.Insert("x", index);
        Assert.Equal(expected, string.Join(",", container.data));
    }

    [Theory]
    [InlineData(0, "b")]
    [InlineData(1, "a")]
    [InlineData(2, "a,b")]
    [InlineData(-1, "a,b")]
    public void RemoveAtIgnoresABadIndex(int index, string expected)
    {
        var container = Of("a", "b");
        // Here index 2, equal to the length, is already out of range, unlike for Insert.
        container.RemoveAt(index);
        Assert.Equal(expected, string.Join(",", container.data));
    }

    [Fact]
    public void RemovingTheLastElementLeavesAnEmptyArray()
    {
        var container = Of("a");
        container.RemoveAt(0);
        Assert.NotNull(container.data);
        // An empty array is not null but still counts as not valid.
        Assert.False(container.valid);
        Assert.Equal(0, container.length);
    }

    /// <summary>
    /// Each row is one way of replacing the array. Initialize(5) is the overload that takes a
    /// number instead of items.
    /// </summary>
    public static TheoryData<string, Action<StringContainer>> Changes => new()
    {
        { "Add", c => c.Add("x") },
        { "Insert", c => c.Insert("x", 0) },
        { "RemoveAt", c => c.RemoveAt(0) },
        { "Clear", c => c.Clear() },
        { "Initialize", c => c.Initialize(5) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnEarlierArrayIsUnchangedByAChange(string name, Action<StringContainer> change)
    {
        var container = Of("a", "b");
        var earlier = container.data;

        change(container);

        // Both checks are needed: the container must hold another array, and the old one must keep
        // its contents.
        Assert.NotSame(earlier, container.data);
        Assert.Equal(new[] { "a", "b" }, earlier);
        // The name only labels the row in the test results; this line merely makes use of the
        // parameter.
        Assert.True(name.Length > 0);
    }

    [Fact]
    public void OnlyTheIndexerWritesInPlace()
    {
        var container = Of("a", "b");
        var earlier = container.data;
        container[1] = "z";
        // The array fetched before the write shows the new value, so it is still the container's
        // own.
        Assert.Equal("z", earlier[1]);
        // The indexer raises for a bad index on reading and on writing, where Insert and RemoveAt
        // ignore it.
        Assert.Throws<IndexOutOfRangeException>(() => container[2]);
        Assert.Throws<IndexOutOfRangeException>(() => container[-1] = "q");
    }

    [Fact]
    public void ForeachVisitsTheElementsPresentWhenItBegan()
    {
        var container = Of("a", "b");
        var seen = new List<string>();
        // The callback adds an element on each visit. The walk still ends after a and b, and the
        // container then holds 2 + 2 = 4 elements.
        container.Foreach(s => { seen.Add(s); container.Add(s + "!"); });
        Assert.Equal(new[] { "a", "b" }, seen);
        Assert.Equal(4, container.length);
    }

    [Fact]
    public void SearchesWalkInIndexOrder()
    {
        var container = Of("ab", "b", "ac", "b");
        // b stands at 1 and 3; the lower index is returned.
        Assert.Equal(1, container.IndexOf("b"));
        Assert.Equal(-1, container.IndexOf("z"));
        Assert.True(container.Exists("ac"));
        Assert.False(container.Exists("z"));
        Assert.True(container.Exists(s => s.StartsWith('a')));
        Assert.Equal("ac", container.Find(s => s.EndsWith('c')));
        Assert.Null(container.Find(s => s == "z"));
        Assert.Equal(2, container.Count(s => s == "b"));
    }

    [Theory]
    [InlineData("", "", true)]
    [InlineData("a,b", "a,b", true)]
    [InlineData("a,b", "b,a", false)]
    [InlineData("a,b", "a", false)]
    [InlineData("a", "a,b", false)]
    public void SequenceEqualComparesPositionByPosition(string mine, string theirs, bool expected)
    {
        // Splitting an empty string would give one empty element, so the empty case needs its own
        // branch to mean no elements.
        static string[] Split(string s) => s.Length == 0 ? Array.Empty<string>() : s.Split(',');
        Assert.Equal(expected, Of(Split(mine)).SequenceEqual(Split(theirs)));
    }
}
