/*
 * Pins down how ObjectPool behaves with plain items. An object enters the pool in use under a key,
 * becomes available through FreeObject or FreeAll, and is handed out again by GetObject for that
 * key only. The pool creates nothing itself: with no free object of the key, GetObject returns
 * false. ActiveCount covers the objects in use, Count also the free ones.
 */
using System.Globalization;
using Fennick;

namespace Game.Tests.Events.Scene;

public sealed class ObjectPoolTests
{
    /// <summary>
    /// Has no Equals of its own, so items are compared by reference. The name serves for sorting
    /// and for failure messages.
    /// </summary>
    private sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void EmptyPoolHasNothingToGive()
    {
        var pool = new ObjectPool<Item, int>();
        Assert.False(pool.GetObject(1, out var obj));
        Assert.Null(obj);
    }

    [Fact]
    public void GetObjectTakesAFreeObjectOfTheKeyOnly()
    {
        var pool = new ObjectPool<Item, int>();
        Item a = new("A"), b = new("B");
        pool.AddObject(a, 1);
        pool.AddObject(b, 2);
        Assert.True(pool.FreeObject(a));
        Assert.True(pool.FreeObject(b));

        Assert.True(pool.GetObject(2, out var got));
        Assert.Same(b, got);
        // Object a is still free here, but under key 1, so it must not be handed out for key 2.
        Assert.False(pool.GetObject(2, out _));
        Assert.True(pool.GetObject(1, out got));
        Assert.Same(a, got);
        Assert.Equal(2, pool.ActiveCount);
    }

    [Fact]
    public void FreeingTwiceOrFreeingAStrangerChangesNothing()
    {
        var pool = new ObjectPool<Item, int>();
        Item a = new("A"), b = new("B");
        pool.AddObject(a, 1);
        pool.AddObject(b, 1);

        Assert.True(pool.FreeObject(a));
        Assert.False(pool.FreeObject(a));
        Assert.False(pool.FreeObject(new Item("C")));
        Assert.Equal(1, pool.ActiveCount);
        Assert.Equal(2, pool.Count);

        Assert.True(pool.GetObject(1, out var got));
        Assert.Same(a, got);
        // Had the second FreeObject listed a twice, this call would hand it out again while it is
        // in use.
        Assert.False(pool.GetObject(1, out _));
    }

    [Fact]
    public void FreeAllMakesEveryObjectAvailableByItsKey()
    {
        var pool = new ObjectPool<Item, sbyte>();
        var items = Enumerable.Range(0, 6).Select(i => new Item(i.ToString(CultureInfo.InvariantCulture))).ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            // Indices 0 to 5 give keys 0, 1, 2, 0, 1, 2, so each key holds two items.
            pool.AddObject(items[i], (sbyte)(i % 3));
        }

        pool.FreeAll();
        Assert.Equal(0, pool.ActiveCount);

        var taken = new List<Item>();
        for (sbyte key = 0; key < 3; key++)
        {
            Assert.True(pool.GetObject(key, out var first));
            Assert.True(pool.GetObject(key, out var second));
            Assert.False(pool.GetObject(key, out _));
            taken.Add(first!);
            taken.Add(second!);
        }
        // Sorting both sides leaves the order of taking open, yet still catches an item that was
        // lost or handed out twice.
        Assert.Equal(items.OrderBy(i => i.ToString()), taken.OrderBy(i => i.ToString()));
    }

    [Fact]
    public void AddingWhileSomeAreFreeCountsTheNewOneAsInUse()
    {
        var pool = new ObjectPool<Item, int>();
        Item a = new("A"), b = new("B"), c = new("C");
        pool.AddObject(a, 1);
        pool.AddObject(b, 1);
        pool.FreeObject(a);

        // At this point a is free and b is in use. The new object must join b, giving two active
        // of three.
        pool.AddObject(c, 1);
        Assert.Equal(2, pool.ActiveCount);
        Assert.Equal(3, pool.Count);

        Assert.True(pool.GetObject(1, out var got));
        Assert.Same(a, got);
        Assert.False(pool.GetObject(1, out _));
        // Succeeds only because c counted as in use; freeing an already free object returns false.
        Assert.True(pool.FreeObject(c));
    }

    [Fact]
    public void FreedObjectIsTheFirstTakenAgain()
    {
        var pool = new ObjectPool<Item, int>();
        Item a = new("A"), b = new("B"), c = new("C");
        pool.AddObject(a, 7);
        pool.AddObject(b, 7);
        pool.AddObject(c, 7);
        pool.FreeAll();
        pool.GetObject(7, out _);
        pool.GetObject(7, out var second);

        // One other object is still free, so the pool has two to choose from and must pick the one
        // freed last.
        Assert.True(pool.FreeObject(second!));
        Assert.True(pool.GetObject(7, out var again));
        Assert.Same(second, again);
    }
}
