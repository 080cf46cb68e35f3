/*
 * Checks the dictionary helpers and the equality helpers for optional values, pairs, arrays, lists
 * and dictionaries. The equality tests share one rule: null equals only null, so it differs from
 * zero and from an empty collection. Case tables feed the same inputs to sibling helpers, which
 * must agree.
 */
using Fennick.Utils;

namespace Game.Tests.Data.Utils;

public sealed class CommonCollectionTests
{
    [Fact]
    public void AddItemToDictionaryReplacesOrAdds()
    {
        var map = new Dictionary<string, long> { ["gold"] = 1 };
        Common.AddItemToDictionary(map, "gold", 5L);
        Common.AddItemToDictionary(map, "diamond", 2L);
        Assert.Equal(new Dictionary<string, long> { ["gold"] = 5, ["diamond"] = 2 }, map);
    }

    [Fact]
    public void InitializeDictionaryCreatesOnlyWhenMissing()
    {
        Dictionary<string, long>? map = null;
        // The helper fills the caller's variable through ref and also returns the same instance.
        var created = Common.InitializeDictionary(ref map);
        Assert.Same(created, map);
        created["x"] = 1;
        // A second call must keep the existing dictionary; the entry added in between would be
        // lost if a new one were made.
        Assert.Same(created, Common.InitializeDictionary(ref map));
        Assert.Single(map!);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData(5L, 5L, true)]
    [InlineData(5L, 6L, false)]
    [InlineData(null, 0L, false)]
    [InlineData(0L, null, false)]
    public void EqualOptionalValues(long? a, long? b, bool expected)
    {
        Assert.Equal(expected, Common.Equal(a, b));
        // The pair form is true only if all pairs match. The first pair is always equal, so the
        // result depends on the second, and checking only the first would fail the unequal rows.
        Assert.Equal(expected, Common.Equal(new[] { Tuple.Create<long?, long?>(1, 1), Tuple.Create(a, b) }));
    }

    [Fact]
    public void EqualPlainValuesAndEmptyPairList()
    {
        Assert.True(Common.Equal(3, 3));
        Assert.False(Common.Equal("a", "b"));
        Assert.True(Common.Equal<string>(null!, null!));
        // With no pairs there is nothing that differs, so the result is true.
        Assert.True(Common.Equal(System.Array.Empty<Tuple<long?, long?>>()));
    }

    /// <summary>
    /// Order and length both matter here: 1, 2 differs from 2, 1 and from 1, 2, 3.
    /// </summary>
    public static TheoryData<int[]?, int[]?, bool> ArrayCases => new()
    {
        { null, null, true },
        { null, new int[0], false },
        { new int[0], null, false },
        { new int[0], new int[0], true },
        { new[] { 1, 2 }, new[] { 1, 2 }, true },
        { new[] { 1, 2 }, new[] { 2, 1 }, false },
        { new[] { 1, 2 }, new[] { 1, 2, 3 }, false },
    };

    [Theory]
    [MemberData(nameof(ArrayCases))]
    public void EqualArrayAndList(int[]? a, int[]? b, bool expected)
    {
        Assert.Equal(expected, Common.EqualArray(a, b));
        // The null-conditional call passes a null array on as a null list, so the null rows test
        // the list version too.
        Assert.Equal(expected, Common.EqualList(a?.ToList(), b?.ToList()));
    }

    /// <summary>
    /// Insertion order does not matter, but keys, values and size do.
    /// </summary>
    public static TheoryData<Dictionary<string, string>?, Dictionary<string, string>?, bool> DictionaryCases => new()
    {
        { null, null, true },
        { null, new(), false },
        { new(), null, false },
        { new(), new(), true },
        { new() { ["a"] = "1", ["b"] = "2" }, new() { ["b"] = "2", ["a"] = "1" }, true },
        { new() { ["a"] = "1" }, new() { ["a"] = "2" }, false },
        { new() { ["a"] = "1" }, new() { ["b"] = "1" }, false },
        { new() { ["a"] = "1" }, new() { ["a"] = "1", ["b"] = "2" }, false },
    };

    [Theory]
    [MemberData(nameof(DictionaryCases))]
    public void EqualDictionariesByKeyAndValue(Dictionary<string, string>? a, Dictionary<string, string>? b, bool expected)
    {
        Assert.Equal(expected, Common.EqualDictionaries(a, b));
        // Swapping the arguments catches a comparison that walks only one side: {a} is contained
        // in {a, b}, yet the two are not equal.
        Assert.Equal(expected, Common.EqualDictionaries(b, a));
    }
}
