/*
 * Checks the basic container shapes: the queue assets, GenericVector, an enumed container and a
 * container picked from by probability. Generic containers are reached through small private
 * subclasses closed over string, since ConfigAsset.Create needs a concrete type. The weighted
 * tests all go through Pick, which fills the container and then sorts it, because a pick walks the
 * elements in their stored order.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.Containers;

namespace Game.Tests.Data.Containers;

public class ShapeTests
{
    [Fact]
    public void QueueIsFirstInFirstOutAndEmptyReadsRaise()
    {
        var queue = ConfigAsset.Create<IntQueue>("Pending");
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Throws<InvalidOperationException>(() => queue.Peek());
        queue.Enqueue(4);
        queue.Enqueue(7);
        Assert.Equal(4, queue.Peek());
        Assert.Equal(4, queue.Dequeue());
        Assert.Equal(1, queue.count);
    }

    [Fact]
    public void QueueIsStoredFrontFirstAndRebuiltAfterLoading()
    {
        var queue = ConfigAsset.Create<StringQueue>("Ended");
        queue.Enqueue("a");
        queue.Enqueue("b");
        // The stored copy is taken while the queue holds a, b. The Dequeue and Enqueue that follow
        // change the live queue to b, c, so loading must bring back a, b and drop c.
        queue.OnBeforeSerialize();
        queue.Dequeue();
        queue.Enqueue("c");

        queue.OnAfterDeserialize();

        Assert.Equal(2, queue.count);
        Assert.Equal("a", queue.Dequeue());
        Assert.Equal("b", queue.Dequeue());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void VectorNeverFailsOnAnIndex(int index)
    {
        var vector = new GenericVector<int>();
        vector.Initialize(2);
        // An index outside 0..1 drops the write and reads back the default, 0; the untouched data
        // array shows that the value landed nowhere.
        vector.Set(5, index);
        Assert.Equal(0, vector.Get(index));
        Assert.Equal(new[] { 0, 0 }, vector.data);
        vector[1] = 3;
        Assert.Equal(3, vector[1]);

        // A null backing array must behave as an empty vector instead of throwing.
        var bare = new GenericVector<string> { m_Data = null! };
        Assert.Equal(0, bare.count);
        Assert.True(bare.empty);
        Assert.Null(bare[0]);
    }

    private sealed class StringEnumed : BaseEnumedContainer<string> { }

    [Fact]
    public void EnumedContainerIndexesWithoutItsOwnCheck()
    {
        var container = ConfigAsset.Create<StringEnumed>("Icons");
        container.Initialize(2);
        container[1] = "b";
        Assert.Equal(2, container.lenght);
        Assert.Equal("b", container[1]);
        // Unlike GenericVector, an index equal to the length raises.
        Assert.Throws<IndexOutOfRangeException>(() => container[2]);
    }

    private sealed class Picker : RandomizedContainer<string> { }

    private static Picker Pick(params (string item, float probability)[] entries)
    {
        var picker = ConfigAsset.Create<Picker>("Drops");
        picker.Initialize(entries.Select(e => new ItemWithProbability<string> { m_Item = e.item, m_Probability = e.probability }).ToArray());
        picker.SortByProbability();
        return picker;
    }

    /// <summary>
    /// Ascending order puts rare first, so it covers r below 0.2 and common covers the rest up to
    /// 1. The bound is exclusive: 0.2 already gives common.
    /// </summary>
    [Theory]
    [InlineData(0f, "rare")]
    [InlineData(0.19f, "rare")]
    [InlineData(0.2f, "common")]
    [InlineData(0.99f, "common")]
    public void WeightedPickWalksTheSortedElements(float r, string expected)
    {
        var picker = Pick(("common", 0.8f), ("rare", 0.2f));
        Assert.Equal("rare", picker[0].m_Item);
        Assert.Equal(expected, picker.PickRandomObject(r));
    }

    /// <summary>
    /// The sum is 0.5, so r = 0.5 is past the last element and gives null. The 0.49 case also needs
    /// the tied entries to keep their order.
    /// </summary>
    [Theory]
    [InlineData(0.49f, "b")]
    [InlineData(0.5f, null)]
    [InlineData(1f, null)]
    public void WeightedPickGivesNoneBeyondTheSum(float r, string? expected)
    {
        var picker = Pick(("a", 0.25f), ("b", 0.25f));
        Assert.Equal(expected, picker.PickRandomObject(r));
        Assert.False(picker.AreProbabilitiesValid());
    }

    /// <summary>
    /// Ten times 0.1f does not add up to exactly 1 in floating point, so the check has to allow a
    /// small difference. An empty container counts as valid.
    /// </summary>
    [Theory]
    [InlineData(new float[0], true)]
    [InlineData(new[] { 0.2f, 0.8f }, true)]
    [InlineData(new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, true)]
    [InlineData(new[] { 0.5f }, false)]
    [InlineData(new[] { 0.6f, 0.6f }, false)]
    public void ProbabilitiesMustAddUpToOne(float[] probabilities, bool valid)
    {
        var picker = Pick(probabilities.Select((p, i) => (i.ToString(CultureInfo.InvariantCulture), p)).ToArray());
        Assert.Equal(valid, picker.AreProbabilitiesValid());
    }
}
