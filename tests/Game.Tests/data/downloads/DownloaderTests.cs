/*
 * Runs AssetDownloader through its whole pass: catalogue check, size and requirement of each pack,
 * then the automatic downloads. Rig makes temporary remote content, wires the channels and clears
 * the packs' flags; a test then changes packs or content, calls Start, steps frames and reads the
 * results from channels, packs and the log. Raising the player level makes the downloader refresh,
 * and several tests use this to get a second pass. RequirementTests skips content altogether and
 * calls RequirementsMet directly.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Game.Tests.Events;
using Game.Tests.Events.Logic;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Data.Downloads;

public class DownloaderTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameContentScope scope;
        /// <summary>
        /// Field initialisers run before the constructor body, so the folder exists by the time the
        /// scope is opened on it.
        /// </summary>
        public readonly string root = RemotePacks.MakeContent();
        public readonly BoolEvent available = Channel<BoolEvent, bool>(false);
        public readonly BoolEvent inProgress = Channel<BoolEvent, bool>(false);
        public readonly BoolEvent processed = Channel<BoolEvent, bool>(false);
        public readonly BoolEvent connectionError = Channel<BoolEvent, bool>(false);
        public readonly IntEvent level = Channel<IntEvent, int>(1);
        public readonly SOEvent display = ConfigAsset.Create<SOEvent>();
        /// <summary>
        /// Already true, so a test does not have to deliver player data before the downloader
        /// works.
        /// </summary>
        public readonly BoolEvent playerData = Channel<BoolEvent, bool>(true);
        /// <summary>
        /// Null until Start has run, so a test must call Start before it touches the downloader.
        /// </summary>
        public AssetDownloader downloader = null!;

        public Rig(int bytesPerFrame = 1 << 20)
        {
            scope = new GameContentScope("", root: root, bytesPerFrame: bytesPerFrame);
            // The flags live on the pack assets themselves, so they are cleared to begin with
            // nothing queued or started. Other fields, such as m_Mandatory or the required level,
            // are not reset here.
            foreach (var info in packs)
            {
                info.m_Queued = false;
                info.m_DownloadHandle.m_WasStarted = false;
            }
        }

        public AssetDownloadInfoContainer container => scope.Asset<AssetDownloadInfoContainer>("DownloadablePacks");

        public AssetDownloadInfo[] packs => container.data;

        public AssetDownloadInfo Pack(string name) => scope.Asset<AssetDownloadInfo>(name);

        /// <summary>
        /// The owner stays inactive while the component is added and filled, so its enabling code
        /// first runs with every field in place. The setup hook comes last before activation and
        /// can therefore replace what the first pass uses.
        /// </summary>
        public void Start(Action<AssetDownloader>? setup = null)
        {
            var owner = new SceneObject("downloader");
            owner.SetActive(false);
            downloader = owner.AddComponent<AssetDownloader>().Set("m_Bundles", container).Set("m_DownloadsAvailable", available)
                .Set("m_DownloadsInProgress", inProgress).Set("m_BundlesRefreshed", ConfigAsset.Create<SOEvent>())
                .Set("m_BundlesInitiallyProcessed", processed).Set("m_ConnectionError", connectionError).Set("m_PlayerLevel", level)
                .Set("m_UpdateDownloadDisplay", display).Set("m_PlayerDataReceived", playerData);
            setup?.Invoke(downloader);
            owner.SetActive(true);
        }

        public void Dispose()
        {
            // The scope goes first, so its files are let go before the folder is deleted. A file
            // that is still in use raises IOException, which is swallowed so that leftover files
            // do not fail a test.
            scope.Dispose();
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void ThePlayerMustExceedTheRequiredLevel()
    {
        using var rig = new Rig();
        // The required level equals the player's level of 1. The comparison is strict, so the pack
        // stays locked until the level is 2.
        rig.Pack("DesertPack").m_LevelRequired!.m_Value = 1;
        rig.Start();
        rig.scope.host.StepFrames(4);
        Assert.True(rig.processed.value);
        Assert.False(rig.Pack("DesertPack").m_CanDownload);
        Assert.False(rig.available.value);

        // Setting the level is the only trigger given here; the downloader has to start the new
        // pass from it by itself.
        rig.level.value = 2;
        rig.scope.host.StepFrames(4);
        Assert.True(rig.Pack("DesertPack").m_CanDownload);
        Assert.True(rig.available.value);
    }

    [Fact]
    public void MandatoryPacksDownloadOneAfterAnotherAndOptionalOnesNever()
    {
        using var rig = new Rig();
        rig.Pack("NightPack").m_Mandatory = true;
        rig.Start();
        rig.scope.host.StepFrames(3);
        Assert.True(rig.Pack("DesertPack").m_DownloadHandle.m_WasStarted);
        // Both packs are mandatory but only one downloads at a time, so NightPack waits with its
        // queued flag set until DesertPack is done. HdPack is downloadable but optional, so it is
        // offered and not started.
        Assert.True(rig.Pack("NightPack").m_Queued);
        Assert.True(rig.Pack("HdPack").m_CanDownload);
        Assert.False(rig.Pack("HdPack").m_DownloadHandle.m_WasStarted);

        rig.scope.host.StepFrames(20);
        Assert.True(RemoteContent.IsDownloaded("desert"));
        Assert.True(RemoteContent.IsDownloaded("night"));
        Assert.False(RemoteContent.IsDownloaded("hd"));
        Assert.True(rig.scope.Asset<BoolEvent>("NightPackDownloaded").value);
        Assert.False(rig.inProgress.value);
        Assert.False(rig.available.value);
        // Put back by hand, since the Rig constructor clears only m_Queued and m_WasStarted.
        rig.Pack("NightPack").m_Mandatory = false;
    }

    [Fact]
    public void NoPackMeetingItsRequirementOnlyMarksTheFirstPassDone()
    {
        using var rig = new Rig();
        foreach (var pack in rig.packs)
            pack.m_LevelRequired!.m_Value = 50;
        // The counters are attached before Start so that they also see raises from the first pass.
        var displays = new Raises(rig.display);
        var availability = new Raises(rig.available);
        rig.Start();
        rig.scope.host.Step();
        // Taken after the first step, so raises that belong to starting up are not held against
        // the pass itself.
        int before = availability.count;
        rig.scope.host.StepFrames(4);
        Assert.True(rig.processed.value);
        Assert.Equal(0, displays.count);
        Assert.Equal(before, availability.count);
        foreach (var pack in rig.packs)
            pack.m_LevelRequired!.m_Value = 0;
    }

    [Fact]
    public void ACatalogueCheckThatNeverAnswersIsDroppedSoLaterRefreshesRun()
    {
        using var rig = new Rig(bytesPerFrame: 1);
        int checks = 0;
        using var log = Log.Capture();
        // The first check returns a real operation that, at one byte a frame, stays pending;
        // Convert only gives it the type a catalogue check has. Later checks use the normal call.
        rig.Start(d => d.checkForCatalogUpdates = callback =>
        {
            checks++;
            if (checks == 1)
            {
                // a valid operation that will not finish for a very long time
                return ContentKeys.DownloadDependenciesAsync("Packs/HD").Convert<List<string>>();
            }
            return Fennick.Utils.AddressableUtils.CheckForCatalogUpdates(callback);
        });
        rig.downloader.m_CatalogCheckTimeout = 1f;
        rig.scope.host.StepFrames(5);
        Assert.True(rig.downloader.checking);
        // A level change while a check is pending must not start a second one, so the count stays
        // at 1.
        rig.level.value = 5;
        Assert.Equal(1, checks);

        // Passes the one-second limit set above. The pending check is then given up with a log
        // line, which frees the next level change to start check number 2.
        rig.scope.host.StepSeconds(1.2f);
        Assert.False(rig.downloader.checking);
        Assert.Contains(log.Lines, l => l.message.StartsWith("AssetDownloader::Update the catalogue check gave no answer", StringComparison.Ordinal));
        rig.level.value = 6;
        rig.scope.host.StepFrames(3);
        Assert.Equal(2, checks);
        Assert.True(rig.processed.value);
    }

    [Fact]
    public void AnAutomaticDownloadTakesTheDiskSpaceTest()
    {
        using var rig = new Rig();
        // With 100 bytes free the pack is still offered, as available is true, but the automatic
        // start is refused and logged.
        RemoteContent.availableSpaceOverride = 100;
        using var log = Log.Capture();
        rig.Start();
        rig.scope.host.StepFrames(4);
        Assert.True(rig.available.value);
        Assert.False(rig.Pack("DesertPack").m_DownloadHandle.m_WasStarted);
        Assert.False(rig.inProgress.value);
        Assert.Contains(log.Lines, l => l.message.Contains("there is not enough free space"));
    }

    [Fact]
    public void AFailedCatalogueCheckIsReleasedAndTheNextRefreshChecksAgain()
    {
        using var rig = new Rig();
        using var log = Log.Capture();
        RemoteContent.offline = true;
        rig.Start();
        rig.scope.host.StepFrames(3);
        Assert.Contains(log.Errors, l => l.message == "AssetDownloader::OnCheckCatalogs invalid handle");
        // The failed check must let go of its handle.
        Assert.False(rig.downloader.catalogueHandleHeld);

        RemoteContent.offline = false;
        // Being online again does nothing by itself; the level change brings the new check.
        rig.level.value = 2;
        rig.scope.host.StepFrames(4);
        Assert.True(rig.Pack("DesertPack").m_CanDownload);
    }

    [Fact]
    public void APackWhoseSizeCannotBeReadIsNotMarkedAsOnTheDevice()
    {
        using var rig = new Rig();
        using var log = Log.Capture();
        // The key leads to no content, so reading the size fails. A failed read must not pass for
        // size 0, which would mean there is nothing left to fetch. The pack is still marked as
        // checked, so it does not hold up HdPack.
        rig.Pack("NightPack").m_BundleKeys = new[] { new AssetReference("Packs/Nowhere") };
        rig.Start();
        rig.scope.host.StepFrames(4);
        Assert.False(rig.scope.Asset<BoolEvent>("NightPackDownloaded").value);
        Assert.True(rig.Pack("NightPack").m_Checked);
        Assert.False(rig.Pack("NightPack").m_CanDownload);
        Assert.True(rig.Pack("HdPack").m_CanDownload);
        Assert.Contains(log.Errors, l => l.message == "AssetDownloader::OnBundleInfo the download size of NightPack could not be read");
    }

    [Fact]
    public void DestroyingTheDownloaderLeavesNoHandleAndNoSubscription()
    {
        using var rig = new Rig();
        rig.Start();
        rig.scope.host.StepFrames(10);
        EngineObject.Destroy(rig.downloader.sceneObject);
        rig.scope.host.Step();
        // A subscription left behind would answer this change with a new pass on a destroyed
        // component. No reference to the HD content may remain either.
        rig.level.value = 9;
        rig.scope.host.StepFrames(3);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Packs/HD"));
    }
}

public class RequirementTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Builds a downloader and one pack without any content. The owner is left inactive, so no pass
    /// runs and only the level channel has to be set. Each trigger value becomes its own channel,
    /// in the same order.
    /// </summary>
    private static (AssetDownloader downloader, AssetDownloadInfo pack, BoolEvent[] triggers) Rig(AssetDownloadInfo.Requirement requirement,
        AssetDownloadInfo.EventRequirement events, int required, int level, params bool[] triggerValues)
    {
        var owner = new SceneObject("downloader");
        owner.SetActive(false);
        var downloader = owner.AddComponent<AssetDownloader>().Set("m_PlayerLevel", Channel<IntEvent, int>(level));
        var pack = ConfigAsset.Create<AssetDownloadInfo>();
        pack.m_Requirement = requirement;
        pack.m_EventRequirement = events;
        pack.m_LevelRequired = ConfigAsset.Create<IntVariable>();
        pack.m_LevelRequired.m_Value = required;
        var triggers = triggerValues.Select(v => Channel<BoolEvent, bool>(v)).ToArray();
        pack.m_TriggerEvents = triggers;
        return (downloader, pack, triggers);
    }

    /// <summary>
    /// Reads the private callback array by its name; a renamed field breaks this at run time and
    /// not at compile time.
    /// </summary>
    private static int Subscriptions(BoolEvent channel)
    {
        var field = typeof(SOEvent).GetField("m_Callback", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return ((Action[])field.GetValue(channel)!).Length;
    }

    /// <summary>
    /// A trigger is subscribed to when it is looked at, so the last column shows where evaluation
    /// stops. With Either, level 5 over 1 is enough and no trigger is read. All stops at the first
    /// false, giving 1, while Any goes on to the first true, giving 2. Any with no triggers is not
    /// met.
    /// </summary>
    [Theory]
    // requirement, events, required level, level, triggers, met, subscribed triggers
    [InlineData(AssetDownloadInfo.Requirement.Level, AssetDownloadInfo.EventRequirement.Any, 10, 10, new bool[0], false, 0)]
    [InlineData(AssetDownloadInfo.Requirement.Level, AssetDownloadInfo.EventRequirement.Any, 10, 11, new bool[0], true, 0)]
    [InlineData(AssetDownloadInfo.Requirement.Either, AssetDownloadInfo.EventRequirement.Any, 1, 5, new[] { true }, true, 0)]
    [InlineData(AssetDownloadInfo.Requirement.Both, AssetDownloadInfo.EventRequirement.Any, 1, 5, new[] { true }, true, 1)]
    [InlineData(AssetDownloadInfo.Requirement.Event, AssetDownloadInfo.EventRequirement.All, 0, 0, new[] { false, true }, false, 1)]
    [InlineData(AssetDownloadInfo.Requirement.Event, AssetDownloadInfo.EventRequirement.Any, 0, 0, new[] { false, true }, true, 2)]
    [InlineData(AssetDownloadInfo.Requirement.Event, AssetDownloadInfo.EventRequirement.Any, 0, 0, new bool[0], false, 0)]
    public void RequirementsCombineLevelAndTriggers(AssetDownloadInfo.Requirement requirement, AssetDownloadInfo.EventRequirement events,
        int required, int level, bool[] triggers, bool met, int subscribed)
    {
        var (downloader, pack, channels) = Rig(requirement, events, required, level, triggers);
        Assert.Equal(met, downloader.RequirementsMet(pack));
        // Asked twice on purpose: the answer must stay the same, and a trigger subscribed a second
        // time would have a count of 2 and fail the checks below.
        Assert.Equal(met, downloader.RequirementsMet(pack));
        Assert.Equal(subscribed, channels.Count(c => Subscriptions(c) == 1));
        Assert.All(channels, c => Assert.True(Subscriptions(c) <= 1));
    }
}
