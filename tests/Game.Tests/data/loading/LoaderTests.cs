/*
 * Tests the loading layer, from the plain AssetLoader up to the components that use it. Requests
 * start at once, but most results arrive while the host steps frames, so the tests check state
 * before and after stepping. Two recording handlers stand in for real users of the abstract
 * handler classes. Many tests end by destroying or releasing the loader and reading the reference
 * counts, because a handle that is not given back keeps its asset loaded. Text and Channel provide
 * the channels that name the assets or report completion.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Utils.AssetLoading;
using Game.Tests.Events;
using Game.Tests.Events.Logic;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Data.Loading;

/// <summary>A handler that records what it was given.</summary>
public class RecordingLoadHandler : AssetLoadHandler<StringVariable>
{
    /// <summary>
    /// One array per completed load, with null where a slot has no asset. Tests read it with
    /// Single, which also proves that completion came once.
    /// </summary>
    public readonly List<string?[]> applied = new();

    /// <summary>
    /// ToArray copies the values at the moment of completion; a lazy query would read the loaded
    /// assets later, when they may have changed.
    /// </summary>
    public override void LoadComplete() => applied.Add(m_LoadedAssets.Select(a => a?.m_Value).ToArray());
}

/// <summary>
/// A minimal concrete handler whose teardown hooks touch no scene state, so the loaded assets and
/// reference counts checked below come from the base class alone.
/// </summary>
public class RecordingReplaceHandler : AssetLoadReplaceHandler<StringVariable>
{
    public int destroyedPending;

    protected override void DestroyPending() => destroyedPending++;

    protected override void DestroyAll()
    {
    }
}

public class LoaderTests
{
    private const string Fixture = "switching";

    private static StringEvent Text(string value) => Channel<StringEvent, string>(value);

    /// <summary>
    /// Fallbacks belong to keys by position, and their list may be shorter than the keys. In the
    /// second row the blank fallback is harmless because its key loads, and the other slot ends as
    /// null since both of its keys are missing. In the last row an empty key goes straight to its
    /// fallback, giving diamond.
    /// </summary>
    [Theory]
    // keys, fallbacks, loaded values by slot
    [InlineData(new[] { "Icons/Gold", "Icons/Missing" }, new string[0], new[] { "gold", null })]
    [InlineData(new[] { "Icons/Gold", "Icons/Missing" }, new[] { "", "Icons/AlsoMissing" }, new[] { "gold", null })]
    [InlineData(new[] { "Icons/Missing", "Icons/Gold" }, new[] { "Icons/Diamond" }, new[] { "diamond", "gold" })]
    [InlineData(new[] { "", "Icons/Gold" }, new[] { "Icons/Diamond" }, new[] { "diamond", "gold" })]
    public void ALoaderReportsOnceWhenEverySlotIsDoneEvenWithoutAnAsset(string[] keys, string[] fallbacks, string?[] values)
    {
        using var scope = new GameContentScope(Fixture, requireClean: false);
        int reports = 0;
        var loader = new AssetLoader<StringVariable>(keys, fallbacks, () => reports++, false);
        loader.StartLoad();
        scope.host.StepFrames(6);
        // Exactly one report for two slots, also in the rows where a slot ends without an asset.
        Assert.Equal(1, reports);
        Assert.Equal(values, Enumerable.Range(0, loader.count).Select(i => loader.GetResult(i)?.m_Value));
        loader.Release();
        // Release is checked on both keys whichever the row used, so a handle taken through a
        // fallback must be given back too.
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Diamond"));
    }

    [Fact]
    public void AFailedFallbackNamesBothKeys()
    {
        using var scope = new GameContentScope(Fixture);
        using var log = Log.Capture();
        int reports = 0;
        var loader = new AssetLoader<StringVariable>(new[] { "Icons/Missing" }, new[] { "Icons/AlsoMissing" }, () => reports++, false);
        loader.StartLoad();
        scope.host.StepFrames(6);
        Assert.Equal(1, reports);
        // The message has to name the key and its fallback, since either may be the one that needs
        // correcting.
        Assert.Contains(log.Errors, l => l.message == "Unable to load an asset Icons/Missing and its fallback Icons/AlsoMissing");
    }

    [Fact]
    public void ASecondKeyAlreadyLoadedFinishesInsideStartAndTheReportWaitsForTheFirst()
    {
        using var scope = new GameContentScope(Fixture);
        ContentHandle<StringVariable> held = default;
        // Loads Diamond through a separate handle first, so that the loader below finds it ready.
        Fennick.Utils.AddressableUtils.LoadAssetAsync(ref held, "Icons/Diamond", null);
        scope.host.Step();
        int reports = 0;
        var loader = new AssetLoader<StringVariable>(new[] { "Icons/Gold", "Icons/Diamond" }, null, () => reports++, false);
        loader.StartLoad();
        // No frame has passed since StartLoad, so the second slot was filled inside that call. The
        // report must still wait for Gold in the first slot; reporting on the last slot alone
        // would come too early.
        Assert.Equal("diamond", loader.GetResult(1)!.m_Value);
        Assert.Equal(0, reports);
        scope.host.Step();
        Assert.Equal(1, reports);
        loader.Release();
        // The handle taken at the start of the test is separate from the loader's and needs its
        // own release.
        Fennick.Utils.AddressableUtils.UnregisterAndReleaseHandle(ref held, null);
    }

    /// <summary>
    /// The single prefix is joined to the names, so Gold becomes Icons/Gold. An empty name must not
    /// turn into a request for the bare prefix: its slot stays null at index 1, and Diamond keeps
    /// index 2 for callers that read by position.
    /// </summary>
    [Fact]
    public void AnEmptySlotKeepsItsPlaceAndTheHandlerFinishesTrue()
    {
        using var scope = new GameContentScope(Fixture);
        var finished = Channel<BoolEvent, bool>(false);
        var handler = Make<RecordingLoadHandler>(("m_AssetNamesContainer", new[] { Text("Gold"), Text(""), Text("Diamond") }),
            ("m_Prefix", new[] { "Icons/" }), ("m_OnAssetLoadFinished", finished));
        handler.BeginLoad();
        Assert.False(finished.value);
        scope.host.StepFrames(4);
        Assert.True(finished.value);
        Assert.Equal(new[] { "gold", null, "diamond" }, handler.applied.Single());
    }

    /// <summary>
    /// Finished means that no slot is still pending, not that the assets exist. Without this,
    /// whoever waits on the channel would hang on one missing asset.
    /// </summary>
    [Fact]
    public void AHandlerWhoseLastSlotFailsStillFinishes()
    {
        using var scope = new GameContentScope(Fixture);
        var finished = Channel<BoolEvent, bool>(false);
        var handler = Make<RecordingLoadHandler>(("m_AssetNamesContainer", new[] { Text("Icons/Gold"), Text("Icons/Missing") }),
            ("m_OnAssetLoadFinished", finished));
        handler.BeginLoad();
        scope.host.StepFrames(4);
        Assert.True(finished.value);
        Assert.Equal(new[] { "gold", null }, handler.applied.Single());
    }

    [Fact]
    public void AHandlerWithNothingToLoadLeavesItsFinishedChannel()
    {
        using var scope = new GameContentScope(Fixture);
        // Starts at true so that a reset to false would be noticed; with nothing to load the
        // handler does not write to the channel and creates no loader.
        var finished = Channel<BoolEvent, bool>(true);
        var handler = Make<RecordingLoadHandler>(("m_AssetNamesContainer", new[] { Text(""), Text("") }), ("m_OnAssetLoadFinished", finished));
        handler.BeginLoad();
        Assert.True(finished.value);
        Assert.Null(handler.loader);
    }

    [Fact]
    public void KeysGivenBeforeCreationLoadAtCreationTheLastCallWinning()
    {
        using var scope = new GameContentScope(Fixture);
        var owner = new SceneObject("handler");
        // While its object is inactive the component has not woken, so the keys are merely
        // remembered. The second call replaces the first, and Single shows that Diamond was not
        // delivered as a load of its own.
        owner.SetActive(false);
        var handler = owner.AddComponent<RecordingLoadHandler>();
        handler.LoadAssets(new[] { "Icons/Diamond" });
        handler.LoadAssets(new[] { "Icons/Gold" });
        owner.SetActive(true);
        scope.host.StepFrames(3);
        Assert.Equal(new[] { "gold" }, handler.applied.Single());
    }

    [Fact]
    public void EveryHandleAHandlerTookIsReleasedWhenItIsDestroyed()
    {
        using var scope = new GameContentScope(Fixture);
        var handler = Make<RecordingLoadHandler>(("m_AssetNamesContainer", new[] { Text("Icons/Gold") }));
        handler.BeginLoad();
        // Starting again while the first load is pending must not keep both handles: the count
        // below is 1, not 2.
        handler.BeginLoad();
        scope.host.StepFrames(3);
        Assert.Equal(1, ContentKeys.GetReferenceCount("Icons/Gold"));
        EngineObject.Destroy(handler.sceneObject);
        scope.host.Step();
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
    }

    [Fact]
    public void TheReplaceHandlerLoadsNewIdsOnlyAndKeepsTheFinishedChannelForARepeat()
    {
        using var scope = new GameContentScope(Fixture);
        var id = Text("Gold");
        var start = ConfigAsset.Create<SOEvent>();
        var finished = Channel<BoolEvent, bool>(false);
        var handler = Make<RecordingReplaceHandler>(("m_AssetsIds", new[] { id }), ("m_Prefixes", new[] { "Icons/" }),
            ("m_StartLoad", start), ("m_UnloadPrepared", ConfigAsset.Create<SOEvent>()), ("m_FinishedLoading", finished));
        start.Raise();
        scope.host.StepFrames(3);
        Assert.True(finished.value);
        Assert.Equal("gold", handler.GetLoadedAsset(0)!.m_Value);

        // Watches the channel from here on. The ids have not changed, so the repeated request must
        // not write to it, not even the same value.
        var writes = new Raises(finished);
        start.Raise();
        Assert.Equal(0, writes.count);

        // a newer request while one is pending: only the newest loads
        id.value = "Diamond";
        start.Raise();
        id.value = "Gold";
        start.Raise();
        scope.host.StepFrames(3);
        Assert.Equal("gold", handler.GetLoadedAsset(0)!.m_Value);
        EngineObject.Destroy(handler.sceneObject);
        scope.host.Step();
        // Both counts must be zero: the loaded Gold is released with the handler, and the
        // overtaken request for Diamond left no handle behind.
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Diamond"));
    }

    [Fact]
    public void ConfigAssetLoadAnswersAnEmptyListAndEveryRequestMadeWhileLoading()
    {
        using var scope = new GameContentScope(Fixture);
        int emptyReports = 0;
        // An empty list answers inside the call with an empty array. Adding one to its length
        // makes that answer countable, as the length alone would add 0.
        new ConfigAssetLoad(System.Array.Empty<ConfigAssetLoad.AssetReferenceSO>()).LoadAssets(items => emptyReports += items.Length + 1);
        Assert.Equal(1, emptyReports);

        var load = new ConfigAssetLoad(new[] { new ConfigAssetLoad.AssetReferenceSO("Icons/Gold"), new ConfigAssetLoad.AssetReferenceSO("Icons/Diamond") });
        var answers = new List<string>();
        // Two requests are made before a frame passes. They share one load, and both callbacks
        // run, in the order of the calls.
        load.LoadAssets(items => answers.Add("first:" + items.Length));
        load.LoadAssets(items => answers.Add("second:" + items.Length));
        scope.host.StepFrames(3);
        Assert.Equal(new[] { "first:2", "second:2" }, answers);
        // Once loaded, a further request is answered before LoadAssets returns, so no frame is
        // stepped here.
        load.LoadAssets(items => answers.Add("later:" + ((StringVariable)items[1]!).m_Value));
        Assert.Equal("later:diamond", answers[^1]);
        // One release is enough after three requests, so requests do not each hold a reference of
        // their own.
        load.ReleaseAssets();
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
    }

    [Fact]
    public void ThePreloaderHoldsItsKeysWhileItLives()
    {
        using var scope = new GameContentScope(Fixture);
        // Starts at true so that the reset to false on waking can be seen before the load
        // finishes.
        var done = Channel<BoolEvent, bool>(true);
        var owner = new SceneObject("preloader");
        owner.SetActive(false);
        var preloader = owner.AddComponent<AssetPreloader>().Set("m_OnPreloadDone", done).Set("m_AssetsToLoad", new[] { "Icons/Diamond" });
        // Keys passed in before waking replace the configured list: Gold is loaded and the count
        // of Diamond stays 0.
        preloader.PreloadAssets(new[] { "Icons/Gold" });
        owner.SetActive(true);
        Assert.False(done.value);
        scope.host.StepFrames(3);
        Assert.True(done.value);
        Assert.Equal(1, ContentKeys.GetReferenceCount("Icons/Gold"));
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Diamond"));
        EngineObject.Destroy(owner);
        scope.host.Step();
        Assert.Equal(0, ContentKeys.GetReferenceCount("Icons/Gold"));
    }

    /// <summary>
    /// With no keys the preloader still has to report, but not while it wakes. The listener is
    /// registered after the activation and must hear the report once; an immediate write would have
    /// been missed.
    /// </summary>
    [Fact]
    public void APreloaderWithNothingToLoadAsksTheContentForNothingAndIsDoneOnceEverythingWoke()
    {
        using var scope = new GameContentScope(Fixture);
        using var log = Log.Capture();
        var done = Channel<BoolEvent, bool>(false);
        int heard = 0;
        var owner = new SceneObject("preloader");
        owner.SetActive(false);
        owner.AddComponent<AssetPreloader>().Set("m_OnPreloadDone", done);
        owner.SetActive(true);
        // a listener woken after the preloader, as the arms in the match scene are
        done.Register(() => heard++);
        scope.host.StepFrames(2);
        Assert.True(done.value);
        Assert.Equal(1, heard);
        Assert.DoesNotContain(log.Lines, l => l.level >= LogLevel.Warning);
    }

    /// <summary>
    /// Index 0 is already showing when the writes begin. The first two rows change the index faster
    /// than instances can load, and one instance must remain. Indexes 2 and -1 lie outside the list
    /// of two, so they log an error and the first instance stays.
    /// </summary>
    [Theory]
    // indexes written in one frame after the first instance exists, instances left, an error logged
    [InlineData(new[] { 1, 0 }, 1, false)]
    [InlineData(new[] { 1, 0, 1 }, 1, false)]
    [InlineData(new[] { 2 }, 1, true)]
    [InlineData(new[] { -1 }, 1, true)]
    public void TheIndexInstantiatorLeavesOneInstanceForQuickChangesAndIgnoresIndexesOutsideItsList(int[] indexes, int instances, bool error)
    {
        using var scope = new GameContentScope(Fixture);
        using var log = Log.Capture();
        var index = Channel<IntEvent, int>(0);
        var instantiator = Make<AssetReferenceIndexInstantiator>(("m_Index", index),
            ("m_References", new[] { new AssetReference("Thing"), new AssetReference("Thing") }));
        scope.host.StepFrames(3);
        // No frame is stepped between the writes, so a later index arrives while the earlier one
        // is still pending.
        foreach (var i in indexes)
            index.value = i;
        scope.host.StepFrames(4);
        Assert.Equal(instances, ContentKeys.instanceCount);
        Assert.Equal(error, log.Errors.Any(l => l.message.StartsWith("AssetReferenceIndexInstantiator::Load index", StringComparison.Ordinal)));
        EngineObject.Destroy(instantiator.sceneObject);
        scope.host.StepFrames(2);
        Assert.Equal(0, ContentKeys.instanceCount);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Thing"));
    }

    [Fact]
    public void TheIndexInstantiatorSwapsOnlyOnANewIndexAndReleasesAtTheEnd()
    {
        using var scope = new GameContentScope(Fixture);
        var index = Channel<IntEvent, int>(0);
        var instantiator = Make<AssetReferenceIndexInstantiator>(("m_Index", index),
            ("m_References", new[] { new AssetReference("Thing"), new AssetReference("Thing") }));
        scope.host.StepFrames(3);
        Assert.Equal(1, ContentKeys.instanceCount);
        // Writing the current index again must not add a second instance.
        index.value = 0;
        scope.host.StepFrames(3);
        Assert.Equal(1, ContentKeys.instanceCount);
        // Both references name the same asset, so the count cannot say which entry is shown; it
        // proves that the old instance went when the new one came.
        index.value = 1;
        scope.host.StepFrames(3);
        Assert.Equal(1, ContentKeys.instanceCount);
        EngineObject.Destroy(instantiator.sceneObject);
        scope.host.StepFrames(2);
        Assert.Equal(0, ContentKeys.instanceCount);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Thing"));
    }
}
