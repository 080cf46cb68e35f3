/*
 * Pins down who releases native errors: a fail handler receives an owned copy, which the fake
 * counts in OwnedObjects until it is released by hand or by the finalizer. TakeOneError produces
 * such a copy by failing a scripted command; the tests then release it, or drop it and force a
 * collection, and count the release calls.
 */
using Fennick.TestFixtures.Backend;
using Varnex.Commands;
using Varnex.Context;

namespace Game.Tests.Backend.Library;

public class OwnershipTests : FakeLibraryTest
{
    [Fact]
    public void ReleasingTheNoneHandleIsHarmless()
    {
        Varnex.Native.Varnex_Error_Release(0);
        Varnex.Native.Varnex_SubscriptionInstance_Release(0);
        Varnex.Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(0);
        Varnex.Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release(0);

        Assert.Equal(4, Fake.ZeroReleases);
        Assert.Equal(0, Fake.OwnedObjects);
    }

    [Fact]
    public void AnErrorReleasedTwicePassesZeroTheSecondTime()
    {
        var error = TakeOneError();

        error.Release();
        error.Release();

        var releases = Fake.CallsTo("Varnex_Error_Release");
        Assert.NotEqual((nint)0, releases[0][0]);
        // The first Release passes the real handle and clears it, so the second passes zero and
        // frees nothing twice.
        Assert.Equal((nint)0, releases[1][0]);
        Assert.Equal(1, Fake.ZeroReleases);
        Assert.Equal(0, Fake.OwnedObjects);
    }

    [Fact]
    public void DestroyingAnErrorReleasesItsCopy()
    {
        LoseOneError();
        GC.Collect();
        // Collecting only queues finalizers, which run on their own thread; without this wait the
        // counts could be read too early.
        GC.WaitForPendingFinalizers();

        Assert.Equal(0, Fake.OwnedObjects);
        Assert.Single(Fake.CallsTo("Varnex_Error_Release"));
        Assert.Equal(0, Fake.ZeroReleases);
    }

    [Fact]
    public void DestroyingAnErrorAfterItsReleasePassesZero()
    {
        ReleaseAndLoseOneError();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The finalizer still calls release after a manual one: one real handle plus one zero
        // makes two calls.
        Assert.Equal(2, Fake.CallsTo("Varnex_Error_Release").Count);
        Assert.Equal(1, Fake.ZeroReleases);
    }

    private Error TakeOneError()
    {
        Fake.Script("rollback", FakeAnswer.Failure(8));
        var command = new BaseCommand("rollback", BaseCommand.Type.Default);
        Error? taken = null;
        // The closure holds the error too, but a named command's entries are dropped once it is
        // answered, so the registry does not keep it alive.
        command.GetOnFailDispatcher().Register((_, error) => taken = error, false);
        command.Send(true);
        Pump();
        Assert.Equal(1, Fake.OwnedObjects);
        return taken!;
    }

    /// <summary>
    /// Not inlined, so that no stack slot of the calling test can still refer to the error when it
    /// collects.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void LoseOneError() => TakeOneError();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ReleaseAndLoseOneError() => TakeOneError().Release();
}
