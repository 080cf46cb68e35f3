/*
 * Checks the static table that maps integer handles to managed objects: numbering, typed lookup,
 * release and collection. The base class resets the table before each test, which is why numbering
 * can be expected to start at 1. The table does not keep its objects alive, so tests that look one
 * up must hold it themselves.
 */
using Varnex.Callbacks;

namespace Game.Tests.Backend.Library;

public class InstancesTests : FakeLibraryTest
{
    [Fact]
    public void HandlesStartAtOneAndAreNeverReused()
    {
        var first = new object();
        var firstHandle = Instances.Alloc(first);
        Instances.Release(firstHandle);

        var secondHandle = Instances.Alloc(new object());

        Assert.Equal(1, firstHandle);
        Assert.Equal(2, secondHandle);
        Assert.False(Instances.TryGet<object>(firstHandle, out _));
        // Keeps the object alive up to here, so the failed lookup is due to Release and not to a
        // collection.
        GC.KeepAlive(first);
    }

    [Fact]
    public void ALiveInstanceIsFoundByItsHandle()
    {
        var instance = new List<int>();
        var handle = Instances.Alloc(instance);

        Assert.True(Instances.TryGet<List<int>>(handle, out var found));
        Assert.Same(instance, found);
        Assert.False(Instances.TryGet<List<int>>(handle + 1, out _));
    }

    [Fact]
    public void AskingForAnotherTypeThanTheInstanceIsAnError()
    {
        var instance = new List<int>();
        var handle = Instances.Alloc(instance);

        // A wrong type throws, while an unknown handle gives false. The object must still be alive
        // for this, hence the KeepAlive below.
        Assert.Throws<InvalidCastException>(() => Instances.TryGet<string>(handle, out _));
        GC.KeepAlive(instance);
    }

    [Fact]
    public void AnInstanceNoLongerInUseIsNotKeptAliveByTheTable()
    {
        var handle = AllocUnreferenced();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(Instances.TryGet<object>(handle, out _));
    }

    [Fact]
    public void ReleasingAHandleThatIsNotThereIsIgnored()
    {
        Instances.Release(12345);

        Assert.Equal(0, Instances.Count);
    }

    /// <summary>
    /// If this were inlined, the new object could stay reachable from the caller's frame and
    /// survive the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static nint AllocUnreferenced() => Instances.Alloc(new object());
}
