/*
 * Describes GenericList as a list that notifies parameterless callbacks about its operations. A
 * table of operations states, for each one, the notifications, the remaining contents and the
 * result, and separate tests cover exceptions, copying and registration. Pops, reads and Set
 * tolerate an empty list or a bad index, while Insert and RemoveAt raise.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Game.Tests.Data.Containers;

public class GenericListTests
{
    public sealed class IntList : GenericList<int> { }

    /// <summary>
    /// Fills data directly, which bypasses the notifications, and returns the counter as a function
    /// because the count keeps changing after this method returns.
    /// </summary>
    private static (IntList list, Func<int> calls) Watched(params int[] items)
    {
        var list = ConfigAsset.Create<IntList>("Ints");
        list.data.AddRange(items);
        int calls = 0;
        list.Register(() => calls++);
        return (list, () => calls);
    }

    /// <summary>
    /// Clear on an empty list notifies once although the contents stay the same, while Pop on an
    /// empty list stays silent and returns 0. Insert at the count appends. Set one past the end or
    /// at -1 changes nothing and does not notify, through the method or the indexer.
    /// </summary>
    public static TheoryData<string, int[], Func<IntList, object?>, int, int[], object?> Operations => new()
    {
        // name, start, operation, notifications, contents afterwards, result
        { "PopFront empty", new int[0], l => l.PopFront(), 0, new int[0], 0 },
        { "PopBack empty", new int[0], l => l.PopBack(), 0, new int[0], 0 },
        { "PopFront", new[] { 1, 2 }, l => l.PopFront(), 1, new[] { 2 }, 1 },
        { "PopBack", new[] { 1, 2 }, l => l.PopBack(), 1, new[] { 1 }, 2 },
        { "Clear empty", new int[0], l => { l.Clear(); return null; }, 1, new int[0], null },
        { "Set at count", new[] { 1 }, l => { l.Set(1, 9); return null; }, 0, new[] { 1 }, null },
        { "Set negative", new[] { 1 }, l => { l[-1] = 9; return null; }, 0, new[] { 1 }, null },
        { "Set", new[] { 1 }, l => { l[0] = 9; return null; }, 1, new[] { 9 }, null },
        { "Remove absent", new[] { 1 }, l => l.Remove(5), 0, new[] { 1 }, false },
        { "Remove first equal", new[] { 1, 2, 1 }, l => l.Remove(1), 1, new[] { 2, 1 }, true },
        { "PushFront", new[] { 1 }, l => { l.PushFront(0); return null; }, 1, new[] { 0, 1 }, null },
        { "PushBack", new[] { 1 }, l => { l.PushBack(2); return null; }, 1, new[] { 1, 2 }, null },
        { "Insert at count", new[] { 1 }, l => { l.Insert(1, 2); return null; }, 1, new[] { 1, 2 }, null },
        { "Get out of range", new[] { 1 }, l => l.Get(1), 0, new[] { 1 }, 0 },
        { "PeekBack empty", new int[0], l => l.PeekBack(), 0, new int[0], 0 },
        { "Initialize", new[] { 1 }, l => { l.Initialize(new[] { 4, 5 }); return null; }, 1, new[] { 4, 5 }, null },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void OperationsNotifyOnlyOnChange(string name, int[] start, Func<IntList, object?> operation, int notifications, int[] after, object? result)
    {
        var (list, calls) = Watched(start);
        // Runs the operation, so it has to come before the checks of contents and notifications.
        Assert.Equal(result, operation(list));
        Assert.Equal(after, list.data);
        Assert.True(notifications == calls(), $"{name}: {calls()} notifications");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void InsertAndRemoveAtRaiseForABadIndex(int index)
    {
        var (list, calls) = Watched(1);
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => list.Insert(index, 5));
        // Insert accepts 1 on a one-element list because that appends, so its first bad index is
        // 2. For RemoveAt it is already 1, hence the mapping.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => list.RemoveAt(index == 2 ? 1 : index));
        // A call that raises must not have notified first.
        Assert.Equal(0, calls());
    }

    [Fact]
    public void InitializeCopiesTheArray()
    {
        var list = ConfigAsset.Create<IntList>("Ints");
        var source = new[] { 1, 2 };
        list.Initialize(source);
        // Changing the source afterwards must not reach the list.
        source[0] = 9;
        Assert.Equal(new[] { 1, 2 }, list.data);
    }

    [Fact]
    public void RegisteredTwiceIsCalledTwiceAndUnregisterRemovesOne()
    {
        var list = ConfigAsset.Create<IntList>("Ints");
        int calls = 0;
        // Kept in a variable because Unregister needs an equal delegate; a second lambda with the
        // same body is a different method.
        Action callback = () => calls++;
        list.Register(callback);
        list.Register(callback);
        list.Raise();
        Assert.Equal(2, calls);

        list.Unregister(() => calls++); // another method: not registered
        list.Unregister(callback);
        list.Raise();
        // Two calls from the first Raise plus one from the registration that is left.
        Assert.Equal(3, calls);

        list.Unregister(callback);
        // One registration was left, so this call finds none and must pass quietly.
        list.Unregister(callback);
        list.Raise();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ReadsOutOfRangeGiveTheDefault()
    {
        var rects = ConfigAsset.Create<RectList>("Rects");
        rects.Add(new Rect(1, 2, 3, 4));
        // The list has one element, so index 1 is out of range and gives a zeroed Rect.
        Assert.Equal(default(Rect), rects[1]);
        Assert.Equal(new Rect(1, 2, 3, 4), rects.PeekFront());

        var metas = ConfigAsset.Create<MetaObjectList>("Crests");
        // For a reference type the default is null, so callers have to check the result of a pop.
        Assert.Null(metas.PopFront());
        Assert.True(metas.isEmpty);
    }
}
