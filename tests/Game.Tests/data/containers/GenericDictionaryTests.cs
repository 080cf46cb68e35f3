/*
 * Checks the notifications and the lazy creation of GenericDictionary through its string-keyed
 * variants. Callbacks receive the previous and the new value, and 0 stands for an absent entry on
 * either side. The last test follows a dictionary replaced by null, which stays uninitialized
 * until a read or a removal creates an empty one.
 */
using Engine;
using Fennick.Configs.Containers;

namespace Game.Tests.Data.Containers;

public class GenericDictionaryTests
{
    private static (StringIntDictionary dict, List<(int previous, int value)> calls) Watched(params (string key, int value)[] entries)
    {
        var dict = ConfigAsset.Create<StringIntDictionary>("Rooms");
        foreach (var (key, value) in entries)
            dict.Set(key, value);
        // Registered after the entries are filled in, so the recorded calls come only from the
        // test's own operations.
        var calls = new List<(int, int)>();
        dict.Register((previous, value) => calls.Add((previous, value)));
        return (dict, calls);
    }

    [Fact]
    public void SetNotifiesPreviousAndNewAlsoWhenEqual()
    {
        var (dict, calls) = Watched(("global", 3));
        dict.Set("global", 3);
        dict.Set("squad", 5);
        dict.Set("squad", 6);
        // Setting 3 over 3 still notifies. The new key squad reports 0 as its previous value, and
        // its second Set reports 5.
        Assert.Equal(new[] { (3, 3), (0, 5), (5, 6) }, calls);
        Assert.Equal(6, dict.Get("squad"));
    }

    [Fact]
    public void RemoveNotifiesOnlyForAPresentKey()
    {
        var (dict, calls) = Watched(("global", 3));
        Assert.False(dict.Remove("absent"));
        Assert.Empty(calls);
        Assert.True(dict.Remove("global"));
        Assert.Equal(new[] { (3, 0) }, calls);
        Assert.Equal(0, dict.Get("global"));
    }

    [Theory]
    [InlineData(2, 3, 5)]
    [InlineData(0, 2, 2)]
    [InlineData(2, 0, 2)]
    [InlineData(2, -1, 2)] // replaced by none
    public void SetDictionaryNotifiesOncePerOldAndNewEntry(int oldCount, int newCount, int expectedCalls)
    {
        var (dict, calls) = Watched(Enumerable.Range(1, oldCount).Select(i => ($"old{i}", i)).ToArray());
        // A count of -1 stands for replacing by null, which is not the same as the empty
        // dictionary of count 0.
        var replacement = newCount < 0 ? null : Enumerable.Range(1, newCount).ToDictionary(i => $"new{i}", i => 10 * i);

        dict.SetDictionary(replacement);

        Assert.Equal(expectedCalls, calls.Count);
        // Old entries are reported first, as removed with new value 0, then new ones with previous
        // value 0. For 2 old and 3 new entries that makes 5 calls.
        Assert.All(calls.Take(oldCount), c => Assert.Equal(0, c.value));
        Assert.All(calls.Skip(oldCount), c => Assert.Equal(0, c.previous));
        Assert.Equal(replacement is not null, dict.initialized);
    }

    [Fact]
    public void SetDictionaryWithoutCallbacksOnlyStores()
    {
        var dict = ConfigAsset.Create<StringLongDictionary>("UpgradeEnds");
        var replacement = new Dictionary<string, long> { ["w_1"] = 1000L };
        dict.SetDictionary(replacement);
        // The given dictionary itself is stored, not a copy, so later changes by its owner show
        // through.
        Assert.Same(replacement, dict.dictionary);
    }

    [Fact]
    public void AfterReplacingByNoneSetWaitsUntilTheDictionaryIsRead()
    {
        var dict = ConfigAsset.Create<StringIntDictionary>("Rooms");
        dict.SetDictionary(null);
        // Set does not create the dictionary. This value is dropped rather than queued, as the
        // empty dictionary read below shows.
        dict.Set("global", 1);
        Assert.False(dict.initialized);

        Assert.Empty(dict.dictionary);
        dict.Set("global", 1);
        Assert.Equal(1, dict.Get("global"));

        dict.SetDictionary(null);
        // Get creates the empty dictionary as well, and so does Remove further down, even though
        // it finds nothing to remove.
        Assert.Equal(0, dict.Get("global"));
        Assert.True(dict.initialized);
        dict.SetDictionary(null);
        Assert.False(dict.Remove("global"));
        Assert.True(dict.initialized);
    }
}
