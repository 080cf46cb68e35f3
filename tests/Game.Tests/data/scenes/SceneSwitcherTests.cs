/*
 * Drives the scene switcher through its event assets while a headless host steps frames. Rig wires
 * one switcher to fresh events and journals the recheck and failure events. A request starts a
 * load when none is running and is queued otherwise; loads and unloads finish over later frames,
 * so the tests step the host before they check the loaded scenes. Whether the menu stays under a
 * match depends on the multi-load flag, which has to be set before the request.
 */
using Engine;
using Engine.Content;
using Fennick;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Data.Scenes;

public class SceneSwitcherTests
{
    private const string Fixture = "switching";

    private sealed class Rig
    {
        public readonly StringEvent request = ConfigAsset.Create<StringEvent>("SceneToLoad");
        public readonly SOEvent returnToMenu = ConfigAsset.Create<SOEvent>("ReturnToMenu");
        public readonly BoolEvent loading = ConfigAsset.Create<BoolEvent>("Loading");
        public readonly BoolEvent unloading = ConfigAsset.Create<BoolEvent>("Unloading");
        public readonly BoolEvent initializing = ConfigAsset.Create<BoolEvent>("Initializing");
        public readonly FloatEvent progress = ConfigAsset.Create<FloatEvent>("Progress");
        public readonly SOEvent unloadDefault = ConfigAsset.Create<SOEvent>("UnloadDefault");
        public readonly SOEvent unloadMatch = ConfigAsset.Create<SOEvent>("UnloadMatch");
        public readonly BoolEvent multiLoad = ConfigAsset.Create<BoolEvent>("MultiLoad");
        public readonly SOEvent recheck = ConfigAsset.Create<SOEvent>("Recheck");
        public readonly SOEvent failed = ConfigAsset.Create<SOEvent>("LoadFailed");
        public readonly List<string> journal = new();
        public SceneSwitcher switcher = null!;

        /// <summary>
        /// The journal listeners are registered before the object is activated, so the recheck
        /// raised at start is recorded. The switcher stays inactive until its events are set. The
        /// menu name can be replaced to make the first load fail.
        /// </summary>
        public Rig(GameContentScope scope, string menu = "Menu")
        {
            recheck.Register(() => journal.Add("recheck"));
            failed.Register(() => journal.Add("failed"));
            var owner = new SceneObject("switcher");
            owner.SetActive(false);
            switcher = owner.AddComponent<SceneSwitcher>()
                .Set("m_DefaultScene", new AssetReference(menu)).Set("m_SceneToLoad", request).Set("m_ReturnToMainMenu", returnToMenu)
                .Set("m_LoadingScene", loading).Set("m_UnloadingScene", unloading).Set("m_InitializingScene", initializing)
                .Set("m_LoadingProgress", progress).Set("m_UnloadDefault", unloadDefault).Set("m_UnloadLastMatch", unloadMatch)
                .Set("m_MultiLoadAvailable", multiLoad).Set("m_RecheckMultiLoad", recheck).Set("m_OnSceneLoadFail", failed);
            owner.SetActive(true);
        }

        /// <summary>
        /// The manager's list is filtered by isLoaded, so a scene that is listed but not loaded
        /// does not count.
        /// </summary>
        public static string[] Loaded() => Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i))
            .Where(s => s.isLoaded).Select(s => s.name).ToArray();
    }

    /// <summary>
    /// Brings the switcher to a match loaded on top of the menu. The first five frames let the menu
    /// finish, and the flag is raised before the request so that the match does not replace the
    /// menu.
    /// </summary>
    private static Rig MatchOverMenu(GameContentScope scope)
    {
        var rig = new Rig(scope);
        scope.host.StepFrames(5);
        rig.multiLoad.value = true;
        rig.request.value = "MatchA";
        scope.host.StepFrames(5);
        return rig;
    }

    [Fact]
    public void TheMenuLoadsAtStartAndBecomesTheActiveScene()
    {
        using var scope = new GameContentScope(Fixture);
        var persistent = SceneManager.activeScene;
        var rig = new Rig(scope);
        // One frame starts the load but does not finish it, so the scene that was active before is
        // still active.
        scope.host.Step();
        Assert.True(rig.loading.value);
        Assert.Same(persistent, SceneManager.activeScene);
        Assert.Equal(new[] { "recheck" }, rig.journal);

        scope.host.StepFrames(4);
        Assert.False(rig.loading.value);
        // The end of the load hands over to initialization: loading drops to false while
        // initializing is still true.
        Assert.True(rig.initializing.value);
        Assert.False(rig.unloading.value);
        Assert.Equal("Menu", SceneManager.activeScene.name);
    }

    [Fact]
    public void TwoMatchRequestsDuringALoadWaitAndLoadInOrderEachReplacingThePrevious()
    {
        using var scope = new GameContentScope(Fixture);
        var rig = new Rig(scope);
        scope.host.Step();
        rig.request.value = "MatchA";
        rig.request.value = "MatchB";
        // The menu is still loading, so both requests wait. The running load is not part of
        // queuedCount.
        Assert.Equal(2, rig.switcher.queuedCount);

        var seen = new List<string>();
        SceneManager.activeSceneChanged += (_, now) => seen.Add(now.name);
        // Enough frames for three loads in a row: the menu, MatchA and MatchB.
        scope.host.StepFrames(16);
        Assert.Contains("MatchA", seen);
        Assert.Equal("MatchB", seen[^1]);
        Assert.True(seen.IndexOf("MatchA") < seen.IndexOf("MatchB"));
        Assert.Equal(0, rig.switcher.queuedCount);
        // no multi-load: the menu went with the first match, MatchA with MatchB
        Assert.DoesNotContain("Menu", Rig.Loaded());
        Assert.DoesNotContain("MatchA", Rig.Loaded());
        Assert.Contains("MatchB", Rig.Loaded());
    }

    [Fact]
    public void AReturnWhileTheMenuStaysLoadedOnlyUnloadsTheMatch()
    {
        using var scope = new GameContentScope(Fixture);
        var rig = MatchOverMenu(scope);
        Assert.Equal("MatchA", SceneManager.activeScene.name);
        Assert.Contains("Menu", Rig.Loaded());

        // Written before the counter is registered, so this write is not counted as a load.
        rig.loading.value = false;
        int loads = 0;
        rig.loading.Register(() => loads++);
        rig.returnToMenu.Raise();
        // The menu becomes active within the Raise call itself, before another frame; the
        // unloading of the match needs the frames that follow.
        Assert.Equal("Menu", SceneManager.activeScene.name);
        Assert.False(rig.initializing.value);
        scope.host.StepFrames(3);
        Assert.Equal(0, loads);
        Assert.DoesNotContain("MatchA", Rig.Loaded());
        Assert.Contains("Menu", Rig.Loaded());
        Assert.False(rig.unloading.value);
    }

    [Fact]
    public void LowMemoryUnloadsAMenuKeptUnderAMatch()
    {
        using var scope = new GameContentScope(Fixture);
        var rig = MatchOverMenu(scope);
        // Drops the rechecks recorded during setup, so the single entry expected below belongs to
        // the low-memory notice.
        rig.journal.Clear();

        scope.host.NotifyLowMemory();
        scope.host.StepFrames(2);
        Assert.Equal(new[] { "recheck" }, rig.journal);
        Assert.DoesNotContain("Menu", Rig.Loaded());

        // the return now has to load the menu again
        rig.returnToMenu.Raise();
        scope.host.StepFrames(5);
        Assert.Equal("Menu", SceneManager.activeScene.name);
        Assert.DoesNotContain("MatchA", Rig.Loaded());
    }

    [Fact]
    public void AFailedLoadRaisesItsFailureAndTheQueueIsStillServed()
    {
        using var scope = new GameContentScope(Fixture);
        var rig = new Rig(scope);
        scope.host.StepFrames(5);
        // Nothing is loading at this point, so Broken starts at once and only MatchA is left in
        // the queue.
        rig.request.value = "Broken";
        rig.request.value = "MatchA";
        Assert.Equal(1, rig.switcher.queuedCount);

        scope.host.StepFrames(8);
        Assert.Contains("failed", rig.journal);
        Assert.Equal("MatchA", SceneManager.activeScene.name);
        Assert.False(rig.loading.value);

        // This time the failure happens with an empty queue. It must still end the loading state,
        // or the later MatchB request would wait behind a load that is already over.
        rig.request.value = "Broken";
        scope.host.StepFrames(4);
        rig.request.value = "MatchB";
        scope.host.StepFrames(6);
        Assert.Equal("MatchB", SceneManager.activeScene.name);
        Assert.Equal(2, rig.journal.Count(j => j == "failed"));
    }

    [Fact]
    public void AMenuThatFailsToLoadIsLoadedAgainByTheNextReturn()
    {
        using var scope = new GameContentScope(Fixture);
        var rig = new Rig(scope, menu: "Broken");
        scope.host.StepFrames(5);
        Assert.Contains("failed", rig.journal);
        // A failed load must not mark the menu as loaded, because a return to a loaded menu only
        // activates it and starts no load.
        Assert.False(rig.switcher.menuLoaded);
    }

    /// <summary>
    /// Both ways of dropping a match must leave the same state: loading is off and the menu is
    /// active at once, without a frame in between.
    /// </summary>
    [Theory]
    [InlineData("return")]
    [InlineData("unloadMatch")]
    public void AMatchDroppedWhileLoadingDoesNotHoldUpTheNextRequests(string drop)
    {
        using var scope = new GameContentScope(Fixture);
        var rig = new Rig(scope);
        scope.host.StepFrames(5);
        rig.multiLoad.value = true;
        rig.request.value = "MatchA";
        // A single frame leaves MatchA in the middle of its load, which is the state that the drop
        // has to handle.
        scope.host.Step();
        Assert.True(rig.loading.value);

        if (drop == "return")
            rig.returnToMenu.Raise();
        else
            rig.unloadMatch.Raise();
        Assert.False(rig.loading.value);
        Assert.Equal("Menu", SceneManager.activeScene.name);

        rig.request.value = "MatchB";
        // A count of 0 shows that MatchB started directly and did not queue behind the dropped
        // load.
        Assert.Equal(0, rig.switcher.queuedCount);
        scope.host.StepFrames(8);
        Assert.Equal("MatchB", SceneManager.activeScene.name);
        Assert.False(rig.loading.value);
        // The dropped load must not leave MatchA behind, even after enough frames for it to have
        // finished.
        Assert.DoesNotContain("MatchA", Rig.Loaded());
    }

    [Fact]
    public void RequestsQueuedBehindADroppedLoadAreServedOnTheNextFrame()
    {
        using var scope = new GameContentScope(Fixture);
        var rig = new Rig(scope);
        scope.host.StepFrames(5);
        rig.multiLoad.value = true;
        rig.request.value = "MatchA";
        rig.request.value = "MatchB";
        Assert.Equal(1, rig.switcher.queuedCount);

        // MatchB was queued before the drop, so no new request comes to start it; stepping frames
        // alone has to get the queue moving again.
        rig.unloadMatch.Raise();
        scope.host.StepFrames(8);
        Assert.Equal(0, rig.switcher.queuedCount);
        Assert.Equal("MatchB", SceneManager.activeScene.name);
        Assert.DoesNotContain("MatchA", Rig.Loaded());
    }

    [Fact]
    public void AMenuRequestWhileTheMenuIsLoadedUnloadsTheMatchAndLoadsNoSecondMenu()
    {
        using var scope = new GameContentScope(Fixture);
        var rig = MatchOverMenu(scope);
        int loads = 0;
        // Counts notifications that carry true, so a write that turns loading off is not taken for
        // a load.
        rig.loading.Register(() => loads += rig.loading.value ? 1 : 0);

        rig.request.value = "";
        scope.host.StepFrames(6);

        Assert.Equal(0, loads);
        // Comparing the filtered list with one name also catches a second copy of the menu, which
        // a Contains check would miss.
        Assert.Equal(new[] { "Menu" }, Rig.Loaded().Where(n => n == "Menu"));
        Assert.DoesNotContain("MatchA", Rig.Loaded());
        Assert.Equal("Menu", SceneManager.activeScene.name);

        // the one menu is still the switcher's: unloading it leaves none
        rig.unloadDefault.Raise();
        scope.host.StepFrames(3);
        Assert.DoesNotContain("Menu", Rig.Loaded());
    }

    /// <summary>
    /// The value passes through unchanged up to and including 0.95 and is shown as 1 at 0.96.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.95f, 0.95f)]
    [InlineData(0.96f, 1f)]
    public void ProgressNearTheEndIsShownAsDone(float percent, float shown) =>
        Assert.Equal(shown, SceneSwitcher.ShownProgress(percent));

    [Fact]
    public void ALoadWithoutDependenciesShowsNoProgressAndAPackSceneShowsItsDownload()
    {
        using var scope = new GameContentScope(Fixture);
        var rig = new Rig(scope);
        var shown = new List<float>();
        rig.progress.Register(() => shown.Add(rig.progress.value));
        scope.host.StepFrames(5);
        // Assert.All also passes on an empty list, so the switcher may write zeros or nothing at
        // all for this load.
        Assert.All(shown, p => Assert.Equal(0f, p));

        // Removes what the menu load wrote, so the entries checked below come from PackMatch.
        shown.Clear();
        rig.request.value = "PackMatch";
        scope.host.StepFrames(8);
        Assert.Equal("PackMatch", SceneManager.activeScene.name);
        Assert.NotEmpty(shown);
    }
}
