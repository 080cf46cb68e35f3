/*
 * Exercises ContentKeys, which loads assets, scenes, files and prefab instances by key and returns
 * handles. A new load finishes only when the scope's host steps a frame, so tests ask, step and
 * then look at the handle. Each handle counts as one holder of its key until it is released, and
 * the reference counts checked throughout follow from that. The static state of ContentKeys, such
 * as its counts and exception hook, is used inside a ContentTestScope opened first in each test.
 */
using System.Numerics;
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentKeysTests
{
    [Fact]
    public void ARunningHandleCompletesInALaterFrameADoneOneAtOnceAnInvalidOneNever()
    {
        using var scope = new ContentTestScope();
        var alpha = ContentSystem.assets.Find<TestConfig>("Alpha");
        var first = ContentKeys.LoadAssetAsync<TestConfig>("Alpha");
        var calls = new List<string>();
        first.Completed += h => calls.Add("first:" + h.Result?.name);
        Assert.True(first.IsValid());
        // Alpha is already in the database, yet the handle waits for the next frame, which gives
        // the caller time to add a callback.
        Assert.False(first.IsDone);
        Assert.Empty(calls);

        scope.host.Step();
        Assert.Equal(new[] { "first:Alpha" }, calls);
        Assert.Same(alpha, first.Result);
        Assert.Equal(ContentStatus.Succeeded, first.Status);

        // The first handle still holds the finished load, so this request joins it and is done
        // without a step. Its callback then runs inside the += itself, before the next statement.
        var second = ContentKeys.LoadAssetAsync<TestConfig>("Alpha");
        Assert.True(second.IsDone);
        second.Completed += h => calls.Add("second");
        Assert.Equal("second", calls[^1]);

        // A default handle belongs to no load: adding a callback or releasing it does nothing and
        // does not throw.
        var empty = default(ContentHandle<TestConfig>);
        empty.Completed += h => calls.Add("empty");
        ContentKeys.Release(empty);
        scope.host.StepFrames(2);
        Assert.DoesNotContain("empty", calls);
        Assert.False(empty.IsValid());
        // The two extra frames must not run the earlier callbacks a second time.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void LoadReleasePairsBringTheReferenceCountBackToZero()
    {
        using var scope = new ContentTestScope();
        var a = ContentKeys.LoadAssetAsync<TestConfig>("Alpha");
        // Asking by base type or through an AssetReference still counts on the same key, hence 3
        // below.
        var b = ContentKeys.LoadAssetAsync<ConfigAsset>("Alpha");
        var c = ContentKeys.LoadAssetAsync<TestConfig>(new AssetReference("Alpha"));
        Assert.Equal(3, ContentKeys.GetReferenceCount("Alpha"));
        scope.host.Step();

        int late = 0;
        // The load is already done, so this runs at once. The count has to stay 1 through all the
        // releases that follow.
        a.Completed += _ => late++;
        ContentKeys.Release(a);
        Assert.False(a.IsValid());
        Assert.Null(a.Result);
        Assert.True(c.IsValid());
        Assert.Equal(2, ContentKeys.GetReferenceCount("Alpha"));
        // Releasing a handle twice must not take away the hold of b or c, so the count stays at 2.
        ContentKeys.Release(a);
        Assert.Equal(2, ContentKeys.GetReferenceCount("Alpha"));
        ContentKeys.Release(b);
        ContentKeys.Release(c);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Alpha"));
        Assert.Equal(1, late);
    }

    [Fact]
    public void ASharedLoadTakenAndReleasedAgainAndAgainKeepsOnlyItsLiveHolders()
    {
        using var scope = new ContentTestScope();
        var held = ContentKeys.LoadAssetAsync<TestConfig>("Alpha");
        scope.host.Step();
        // Each round joins the load that held keeps alive and leaves it again. If a release left
        // its lease in the list, there would be 101 here instead of one.
        for (var i = 0; i < 100; i++) ContentKeys.Release(ContentKeys.LoadAssetAsync<TestConfig>("Alpha"));
        Assert.Single(held.m_Lease!.op.leases);
        Assert.Equal(1, ContentKeys.GetReferenceCount("Alpha"));
        Assert.NotNull(held.Result);
    }

    [Fact]
    public void AStoredReferenceLoadsAndReleasesItsOwnAsset()
    {
        using var scope = new ContentTestScope();
        var reference = ContentSystem.assets.Find<TestConfig>("Alpha")!.m_Ref;
        // The loader must build the field's own reference class, since that is what ties
        // LoadAssetAsync to the right asset type.
        Assert.IsType<TestConfigReference>(reference);
        var handle = reference.LoadAssetAsync();
        // A reference keeps one handle and gives it out again, so two calls count as one holder
        // and a single ReleaseAsset brings the count to zero.
        Assert.Equal(handle, reference.LoadAssetAsync());
        scope.host.Step();
        Assert.Same(ContentSystem.assets.Find<TestConfig>("Beta"), reference.Asset);
        Assert.Equal(1, ContentKeys.GetReferenceCount("Beta"));
        reference.ReleaseAsset();
        Assert.Null(reference.Asset);
        Assert.False(handle.IsValid());
        Assert.Equal(0, ContentKeys.GetReferenceCount("Beta"));
        // Releasing with nothing held must not throw.
        reference.ReleaseAsset();
    }

    [Fact]
    public void AReleasedHandleNeverCallsBack()
    {
        using var scope = new ContentTestScope();
        var handle = ContentKeys.LoadAssetAsync<TestConfig>("Beta");
        int calls = 0;
        handle.Completed += _ => calls++;
        // Released before any frame has run, so the callback that is still waiting has to be
        // dropped with the handle.
        ContentKeys.Release(handle);
        scope.host.StepFrames(2);
        Assert.Equal(0, calls);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Beta"));
    }

    [Fact]
    public void AReleasedHandleOfALoadOthersStillHoldNeverCallsBack()
    {
        using var scope = new ContentTestScope();
        var kept = ContentKeys.LoadAssetAsync<TestConfig>("Beta");
        // Both handles share one load. That load still completes for kept, so the callbacks must
        // be tied to the handle and not to the load.
        var released = ContentKeys.LoadAssetAsync<TestConfig>("Beta");
        var calls = new List<string>();
        kept.Completed += _ => calls.Add("kept");
        released.Completed += _ => calls.Add("released before completion");
        ContentKeys.Release(released);
        scope.host.StepFrames(2);
        Assert.Equal(new[] { "kept" }, calls);

        // a handle released after the load finished: a callback added to it later never runs either
        var late = ContentKeys.LoadAssetAsync<TestConfig>("Beta");
        Assert.True(late.IsDone);
        ContentKeys.Release(late);
        late.Completed += _ => calls.Add("added after release");
        scope.host.StepFrames(2);
        Assert.Equal(new[] { "kept" }, calls);
        // Only kept is left; the two released handles no longer count.
        Assert.Equal(1, ContentKeys.GetReferenceCount("Beta"));
    }

    /// <summary>
    /// Each row changes one argument from what the loader supports and gives the part of the
    /// message that names it.
    /// </summary>
    [Theory]
    [InlineData(false, 100, "without activating it")]
    [InlineData(true, 5, "priority other than 100 (5)")]
    public void ASceneLoadAskingForWhatTheLoaderCannotDoIsRefusedWithALoggedError(bool activateOnLoad, int priority, string reason)
    {
        using var scope = new ContentTestScope();
        using var log = Log.Capture();
        var handle = ContentKeys.LoadSceneAsync("Lifecycle", activateOnLoad, priority);
        scope.host.StepFrames(3);
        Assert.Equal(ContentStatus.Failed, handle.Status);
        Assert.Contains(log.Errors, l => l.message.StartsWith("ContentKeys.LoadSceneAsync: Lifecycle:", StringComparison.Ordinal) && l.message.Contains(reason));
        Assert.DoesNotContain(SceneManager.scenes, s => s.name == "Lifecycle");

        // The same scene loads with supported arguments afterwards, so the refusal leaves nothing
        // behind that blocks it.
        var loaded = ContentKeys.LoadSceneAsync("Lifecycle", true, ContentKeys.DefaultScenePriority);
        scope.host.StepFrames(3);
        Assert.Equal(ContentStatus.Succeeded, loaded.Status);
        Assert.True(loaded.Result.Scene.isLoaded);
    }

    /// <summary>
    /// The rows include an unknown key, an entry whose asset is an OtherConfig, and the name of a
    /// scene. All must end in the same InvalidKeyException.
    /// </summary>
    [Theory]
    [InlineData("NoSuchKey")]
    [InlineData("Note")]
    [InlineData("Lifecycle")]
    [InlineData("")]
    public void AKeyWithNothingOfTheTypeFailsAsAnInvalidKeyThroughTheHook(string key)
    {
        using var scope = new ContentTestScope();
        var reports = new List<(ContentHandle handle, Exception error)>();
        ContentKeys.ResourceExceptionHandler = (h, e) => reports.Add((h, e));
        var handle = ContentKeys.LoadAssetAsync<TestConfig>(key);
        ContentStatus seen = ContentStatus.None;
        handle.Completed += h => seen = h.Status;
        // The handle is valid although the load is bound to fail: the failure arrives with the
        // next frame, like a success would.
        Assert.True(handle.IsValid());
        scope.host.Step();
        Assert.Equal(ContentStatus.Failed, seen);
        Assert.Null(handle.Result);
        var (reported, error) = Assert.Single(reports);
        // The hook receives the untyped handle, which must equal the typed one after conversion,
        // so a handler can tell which load failed.
        Assert.Equal((ContentHandle)handle, reported);
        Assert.Equal(key, Assert.IsType<InvalidKeyException>(error).Key);
        Assert.Same(error, handle.OperationException);
    }

    [Fact]
    public void SeveralKeysLoadAsAUnionOrAnIntersection()
    {
        using var scope = new ContentTestScope();
        var each = new List<string>();
        // Alpha is matched by Configs and by its own name, and Gamma by both labels, yet each
        // comes once and the callback runs once for each.
        var union = ContentKeys.LoadAssetsAsync<ConfigAsset>(new object[] { "Configs", "Special", "Alpha" }, a => each.Add(a.name));
        var both = ContentKeys.LoadAssetsAsync<ConfigAsset>(new object[] { "Configs", "Special" }, null, MergeMode.Intersection);
        var none = ContentKeys.LoadAssetsAsync<ConfigAsset>(new object[] { "Nothing" }, null);
        scope.host.StepFrames(2);
        Assert.Equal(new[] { "Alpha", "Beta", "Gamma" }, union.Result!.Select(a => a.name));
        Assert.Equal(new[] { "Alpha", "Beta", "Gamma" }, each);
        Assert.Equal(new[] { "Gamma" }, both.Result!.Select(a => a.name));
        Assert.Equal(ContentStatus.Failed, none.Status);
        // A label's count adds up the holds on what it covers: three from the union and one from
        // the intersection make 4.
        Assert.Equal(4, ContentKeys.GetReferenceCount("Configs"));
        ContentKeys.Release(union);
        ContentKeys.Release(both);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Configs"));
    }

    [Fact]
    public void ResourceLocationsListWhatAKeyMapsTo()
    {
        using var scope = new ContentTestScope();
        // Special covers two entries of different kinds; asking for SceneObject leaves just the
        // prefab.
        var objects = ContentKeys.LoadResourceLocationsAsync("Special", typeof(SceneObject));
        var all = ContentKeys.LoadResourceLocationsAsync("Special");
        var unknown = ContentKeys.LoadResourceLocationsAsync("Nothing");
        scope.host.Step();
        var location = Assert.Single(objects.Result!);
        Assert.Equal(("UI/Widget", ContentKind.Prefab, "prefabs/UI/Widget.json"), (location.PrimaryKey, location.Kind, location.InternalId));
        Assert.Equal(2, all.Result!.Count);
        // Looking up an unknown key succeeds with an empty list, whereas loading one fails.
        Assert.Equal(ContentStatus.Succeeded, unknown.Status);
        Assert.Empty(unknown.Result!);
    }

    [Fact]
    public void InstantiatingUnderAParentKeepsLocalPlacementAndDestroyingReleasesTheInstance()
    {
        using var scope = new ContentTestScope();
        var parent = new SceneObject("Parent");
        // The parent is moved so that local and world placement differ: (10, 0, 0) plus the
        // prefab's own (0, 5, 0) gives (10, 5, 0) below.
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var handle = ContentKeys.InstantiateAsync("UI/Widget", parent.transform);
        SceneObject? seen = null;
        handle.Completed += h => seen = h.Result;
        scope.host.Step();
        var instance = handle.Result!;
        Assert.Same(instance, seen);
        Assert.Same(parent.transform, instance.transform.parent);
        Assert.Equal(new Vector3(0, 5, 0), instance.transform.localPosition);
        Assert.Equal(new Vector3(10, 5, 0), instance.transform.position);
        Assert.True(instance.GetComponent<LifecycleRecorder>()!.awoken);
        // The reference stored in the prefab must lead to the recorder of this very instance.
        Assert.Same(instance.GetComponent<LifecycleRecorder>(), instance.transform.Find("Label")!.GetComponent<LifecycleRecorder>()!.m_Other);
        Assert.Equal(1, ContentKeys.GetReferenceCount("UI/Widget"));
        Assert.Equal(1, ContentKeys.instanceCount);

        Assert.NotNull(instance.GetComponent<ContentSelfRelease>());
        EngineObject.Destroy(instance);
        scope.host.Step();
        // The variable still refers to an object, so this relies on the engine's own == reporting
        // a destroyed object as null; Assert.Null would not see that.
        Assert.True(instance == null);
        // released by the instance's own destruction at the end of this frame, not by the next frame's sweep
        Assert.Equal(0, ContentKeys.GetReferenceCount("UI/Widget"));
        Assert.Equal(0, ContentKeys.instanceCount);
        Assert.False(handle.IsValid());
    }

    [Fact]
    public void AnInstanceDestroyedWithoutItsSelfReleaseIsReleasedTooAndReleaseInstanceDestroys()
    {
        using var scope = new ContentTestScope();
        var first = ContentKeys.InstantiateAsync("UI/Widget");
        var second = ContentKeys.InstantiateAsync("UI/Widget");
        scope.host.Step();
        // Each instance holds its prefab separately, so two instances count as 2.
        Assert.Equal(2, ContentKeys.GetReferenceCount("UI/Widget"));
        Assert.NotSame(first.Result, second.Result);

        // The object is destroyed without telling ContentKeys; by the end of the next step its
        // hold must be gone all the same.
        EngineObject.DestroyImmediate(first.Result);
        scope.host.Step();
        Assert.Equal(1, ContentKeys.GetReferenceCount("UI/Widget"));

        var obj = second.Result!;
        Assert.True(ContentKeys.ReleaseInstance(obj));
        // The first call already took the instance off the books, so a second returns false even
        // before the frame runs.
        Assert.False(ContentKeys.ReleaseInstance(obj));
        scope.host.Step();
        Assert.True(obj == null);
        Assert.Equal(0, ContentKeys.GetReferenceCount("UI/Widget"));
        // An object that did not come from InstantiateAsync is turned down with false.
        Assert.False(ContentKeys.ReleaseInstance(new SceneObject("Stranger")));
    }

    [Fact]
    public void AFailedInstantiationCompletesWithoutAnObject()
    {
        using var scope = new ContentTestScope();
        var failures = 0;
        // A wrong exception adds 100, so a total of exactly 1 proves both a single report and the
        // right type.
        ContentKeys.ResourceExceptionHandler = (_, e) => failures += e is InvalidKeyException ? 1 : 100;
        // Alpha is a config asset and not a prefab, so there is nothing to instantiate under this
        // key.
        var handle = ContentKeys.InstantiateAsync("Alpha");
        ContentStatus status = ContentStatus.None;
        handle.Completed += h => status = h.Status;
        scope.host.Step();
        Assert.Equal(ContentStatus.Failed, status);
        Assert.Null(handle.Result);
        Assert.Equal(1, failures);
        Assert.Equal(0, ContentKeys.instanceCount);
    }

    [Fact]
    public void FilesGoThroughTheProviderOfTheirKind()
    {
        using var scope = new ContentTestScope();
        var raw = ContentKeys.LoadAssetAsync<ContentFile>("Beep");
        scope.host.Step();
        Assert.Equal("beep", File.ReadAllText(raw.Result!.path).Trim());
        // Released first, so the next load of Beep finds no holder left from the load without a
        // provider.
        ContentKeys.Release(raw);

        // With a provider for the kind, the file is handed to it and the load gives what it
        // returns. Providers are registered statically, so the finally block takes this one out
        // again before other tests run.
        ContentProviders.Register(ContentKind.Audio, file => new StubClip(file.key));
        try
        {
            var clip = ContentKeys.LoadAssetAsync<StubClip>("Beep");
            scope.host.Step();
            Assert.Equal("Beep", clip.Result!.key);
        }
        finally
        {
            ContentProviders.Unregister(ContentKind.Audio);
        }
    }

    [Fact]
    public void AnOperationsDebugTextNamesItsState()
    {
        using var scope = new ContentTestScope();
        var handle = ContentKeys.LoadAssetAsync<TestConfig>("Alpha");
        // Read before any step, which is why Done is False. The name holds the key and the
        // requested type, while a default handle has neither.
        Assert.Equal("( DebugName:Load Alpha (TestConfig) Valid:True Done:False )", handle.ToString());
        Assert.Equal("( DebugName: Valid:False Done:False )", default(ContentHandle).ToString());
    }

    private sealed record StubClip(string key);
}
