/*
 * Exercises AddressableUtils against the switching fixture: loading, instantiating, downloading,
 * releasing, error reporting and the free space check. Each test opens its own GameContentScope
 * and steps the host by hand, since pending operations finish only as frames advance. Results are
 * observed through callbacks, through the reference and instance counts in ContentKeys, and for
 * failures through an IntEvent channel that a ResourceExceptionHandler writes.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Utils;
using Game.Tests.Events;
using Platform;
using SOEvents;

namespace Game.Tests.Data.Addressables;

public class AddressableUtilsTests
{
    private const string Fixture = "switching";

    /// <summary>
    /// Puts a ResourceExceptionHandler into the scene and returns the channel on which it publishes
    /// error codes. The channel starts at 0, which differs from the codes the tests expect (-1, 1
    /// and 8), so an unchanged channel cannot pass for a reported failure.
    /// </summary>
    private static IntEvent InstallHandler(GameContentScope scope)
    {
        var channel = ConfigAsset.Create<IntEvent>("ConnectionError");
        channel.value = 0;
        new SceneObject("handler").AddComponent<ResourceExceptionHandler>().Set("m_ConnectionError", channel);
        // Gives the new component a frame to start before the caller provokes a failure.
        scope.host.Step();
        return channel;
    }

    [Fact]
    public void ADoneLoadCallsBackInsideTheCallARunningOneInALaterFrame()
    {
        using var scope = new GameContentScope(Fixture);
        var calls = new List<string>();
        ContentHandle<StringVariable> first = default;
        AddressableUtils.LoadAssetAsync(ref first, "Icons/Gold", h => calls.Add("first:" + h.Result!.m_Value));
        // The first load is still running when the call returns, so its callback has to wait for
        // the step below.
        Assert.Empty(calls);
        scope.host.Step();
        Assert.Equal(new[] { "first:gold" }, calls);

        ContentHandle<StringVariable> second = default;
        // The asset is already loaded by now, so the callback runs before LoadAssetAsync returns;
        // no frame is stepped before the assertion. A caller must be ready for both timings.
        var returned = AddressableUtils.LoadAssetAsync(ref second, "Icons/Gold", _ => calls.Add("second"));
        Assert.Equal("second", calls[^1]);
        Assert.Equal(second, returned);

        // Two loads hold two references to one key. Both have to be released for the count to
        // reach 0, and the ref parameter lets the call clear the caller's handle as well.
        AddressableUtils.UnregisterAndReleaseHandle(ref first, null);
        AddressableUtils.UnregisterAndReleaseHandle(ref second, null);
        Assert.False(first.IsValid());
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
    }

    [Fact]
    public void AnEmptyHandleIsLeftAloneAndNeverCallsBack()
    {
        using var scope = new GameContentScope(Fixture);
        ContentHandle<StringVariable> empty = default;
        ContentHandle untyped = default;
        // One counter is shared by all the callbacks below, so a single stray call, even one
        // delayed by a frame, makes the final check fail.
        int calls = 0;
        AddressableUtils.UnregisterAndReleaseHandle(ref empty, _ => calls++);
        AddressableUtils.UnregisterAndReleaseHandle(ref untyped, _ => calls++);
        Assert.False(AddressableUtils.ValidateHandle(empty, _ => calls++).IsValid());
        ContentHandle<SceneObject> noInstance = default;
        AddressableUtils.DeleteAfterInstantiate(ref noInstance);
        scope.host.StepFrames(2);
        Assert.Equal(0, calls);
        Assert.Equal("( DebugName: Valid:False Done:False )", AddressableUtils.DebugHandle(untyped));
    }

    [Fact]
    public void AnInstanceGetsItsSelfReleaseAfterTheCallersCallbackAndReleasesWhenDestroyed()
    {
        using var scope = new GameContentScope(Fixture);
        // Starts as true so that the later check for false also proves that the callback ran and
        // looked at the object.
        bool hadSelfRelease = true;
        SceneObject? made = null;
        var handle = AddressableUtils.InstantiateAsync("Thing", h =>
        {
            made = h.Result;
            // At this moment the component must still be absent; it is found on the same object
            // after the frames have passed. A caller's callback therefore cannot count on it.
            hadSelfRelease = h.Result!.GetComponent<AddressableAutoRelease>() is not null;
        }, null);
        scope.host.StepFrames(2);
        Assert.NotNull(made);
        Assert.False(hadSelfRelease);
        Assert.NotNull(made!.GetComponent<AddressableAutoRelease>());
        Assert.Equal(1, ContentKeys.instanceCount);

        // Destroys the instance behind the handle; after one more frame both the instance count
        // and the reference count of the key are back at 0.
        AddressableUtils.DeleteAfterInstantiate(ref handle);
        scope.host.Step();
        // Tests the object's conversion to bool, not a null reference: made still refers to the
        // object, which counts as false once destroyed.
        Assert.False(made);
        Assert.Equal(0, ContentKeys.instanceCount);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Thing"));
    }

    [Fact]
    public void AFailedInstantiationCallsBackWithoutAnObjectAndPublishesTheInvalidKeyCode()
    {
        using var scope = new GameContentScope(Fixture);
        // The handler must be in place before the failing call, or nothing would write the code to
        // the channel.
        var channel = InstallHandler(scope);
        using var log = Log.Capture();
        var calls = new List<SceneObject?>();
        AddressableUtils.InstantiateAsync("NoSuchThing", h => calls.Add(h.Result), null);
        scope.host.StepFrames(2);

        // Exactly one call with a null Result: a failure still answers the caller, so callbacks
        // have to check the result.
        Assert.Equal(new SceneObject?[] { null }, calls);
        Assert.Equal(-1, channel.value);
        // Single also fails if the same error is reported twice on this log channel.
        var report = log.Lines.Single(l => l.channel == AddressableUtils.AddressableChannel).message;
        Assert.StartsWith("AddressableUtils::Encountered a Resource Operation Exception\nReason: An asset with the provided key was not found -- Note: ", report);
        Assert.Contains("\n----------------------\nHandle: ( DebugName:", report);
        Assert.Equal(0, ContentKeys.instanceCount);
    }

    [Theory]
    // offline, free bytes (null = real disk), expected code
    [InlineData(true, null, 1)]
    [InlineData(false, 0L, 8)]
    [InlineData(false, null, -1)]
    public void ADownloadFailureIsClassifiedByConnectionThenDiskSpace(bool offline, long? freeBytes, int code)
    {
        using var scope = new GameContentScope(Fixture);
        var channel = InstallHandler(scope);
        // The device's reachability and the remote side's state are separate switches. Row one
        // turns both off and gives 1; row two leaves both on with 0 free bytes and gives 8; row
        // three keeps the device online but cuts the remote side, which gives the general code -1.
        Reachability.current = offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        RemoteContent.offline = offline;
        RemoteContent.availableSpaceOverride = freeBytes;
        if (freeBytes is null)
            RemoteContent.offline = true; // a failure that is neither: the remote side is gone while the device says it is online

        var handle = AddressableUtils.DownloadDependenciesAsync(new object[] { "Extra" }, null);
        scope.host.StepFrames(4);
        Assert.True(handle.IsDone);
        Assert.Equal(ContentStatus.Failed, handle.Status);
        Assert.Equal(code, channel.value);
        AddressableUtils.UnregisterAndReleaseHandle(ref handle, null);
    }

    [Fact]
    public void PercentCompleteIsTheMeanOverTheDependenciesAndZeroWithoutAny()
    {
        using var scope = new GameContentScope(Fixture);
        ContentHandle<StringVariable> local = default;
        AddressableUtils.LoadAssetAsync(ref local, "Icons/Gold", null);
        scope.host.Step();
        Assert.True(local.IsDone);
        // The handle is done yet reports 0, because the figure is built from dependencies and a
        // local asset has none. It cannot serve as a completion test; IsDone does that.
        Assert.Equal(0f, AddressableUtils.CalculatePercentComplete(local));

        var download = AddressableUtils.DownloadDependenciesAsync(new object[] { "Extra" }, null);
        // With a single dependency the mean equals that dependency's own progress, so it goes from
        // 0 to 1 as the frames pass.
        Assert.Single(AddressableUtils.GetDependencies(download));
        Assert.Equal(0f, AddressableUtils.CalculatePercentComplete(download));
        scope.host.StepFrames(4);
        Assert.Equal(1f, AddressableUtils.CalculatePercentComplete(download));
        AddressableUtils.UnregisterAndReleaseHandle(ref download, null);
    }

    [Theory]
    [InlineData(10L * 1048576, 10L * 1048576, true)]
    [InlineData(10L * 1048576, 10L * 1048576 + 1, false)]
    [InlineData(10L * 1048576 + 5, 10L * 1048576 + 1, false)]
    public void FreeSpaceIsCountedInWholeMebibytes(long free, long needed, bool enough)
    {
        using var scope = new GameContentScope(Fixture);
        // Free bytes are cut to whole mebibytes before comparing. In the third row 10 MiB + 5
        // bytes count as 10 MiB, which is less than the 10 MiB + 1 byte needed, so the answer is
        // false although the raw byte counts would fit.
        RemoteContent.availableSpaceOverride = free;
        Assert.Equal(enough, AddressableUtils.IsEnoughSpaceAvailable(needed));
    }
}
