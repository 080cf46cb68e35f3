/*
 * Checks what the player sees of pack downloads: list rows, the total percentage, removal of
 * finished rows, the manual start buttons, the remote font and the views of a single pack. Packs
 * are mostly built in memory, and a pack shares its AssetDownloadHandle with the rows and views,
 * so progress made on the handle shows in them. Where bytes must flow, a GameContentScope serves
 * the content, and a small bytesPerFrame lets a test look at a half-finished download. Make builds
 * a component with the named fields filled in, and stepping the host moves the download and the
 * timers on.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Table.AssetDownload;
using Fennick.UI.Downloads;
using Game.Tests.Events;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Data.Downloads;

public class DownloadDisplayTests
{
    /// <summary>
    /// Gives the pack a handle of its own, so no download state is shared between packs. Size 0
    /// with canDownload false describes a pack that has nothing to fetch.
    /// </summary>
    private static AssetDownloadInfo Pack(string name, long size, bool canDownload, bool queued = false)
    {
        var info = ConfigAsset.Create<AssetDownloadInfo>(name);
        info.m_DownloadHandle = ConfigAsset.Create<AssetDownloadHandle>(name + "Download");
        info.m_BundleSizeInBytes = size;
        info.m_CanDownload = canDownload;
        info.m_Queued = queued;
        return info;
    }

    /// <summary>
    /// An order past the end takes the last colour: order 5 with three colours gives 0.3. A
    /// negative order or an empty colour list leaves the image at the white set below, hence 1.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 5, 1f)]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f }, 5, 0.3f)]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f }, -1, 1f)]
    public void RowsAreColouredByOrderAndWithoutColoursKeepTheirOwn(float[] greys, int order, float expected)
    {
        _ = new HeadlessHost();
        var owner = new SceneObject("row");
        var image = owner.AddComponent<Image>();
        image.color = Color.White;
        var row = owner.AddComponent<AssetDownloadRow>();
        row.m_Colors = greys.Select(g => new Color(g, g, g, 1f)).ToArray();
        row.OnOrderChanged(order);
        Assert.Equal(expected, image.color.r, 3);
    }

    /// <summary>
    /// Hands the row the pack's own handle, so starting the row starts the pack. The size is a
    /// separate argument because the row keeps its own copy, which a test may want to differ from
    /// the pack's.
    /// </summary>
    private static AssetDownloadRowData RowOf(AssetDownloadInfo pack, long size)
    {
        var data = new AssetDownloadRowData(0);
        data.phrase.value = pack.m_BundlePhraseIndex;
        data.keys = pack.bundleKeys;
        data.sizeBytes.value = size;
        data.downloadHandle = pack.m_DownloadHandle;
        return data;
    }

    [Fact]
    public void ARowTakenOverByAnotherPackMeasuresItsSpeedAfresh()
    {
        var root = RemotePacks.MakeContent();
        // The scope is declared inside the try so that it is disposed before the finally block
        // deletes the folder it reads from.
        try
        {
            using var scope = new GameContentScope("", root: root, bytesPerFrame: 40 * 1024);
            var speed = new SceneObject("speed").AddComponent<Text>();
            var owner = new SceneObject("row");
            owner.AddComponent<Image>();
            var row = owner.AddComponent<AssetDownloadRow>();
            row.m_DownloadSpeed = speed;
            row.SetData(RowOf(scope.Asset<AssetDownloadInfo>("HdPack"), RemotePacks.LargePackBytes));
            row.StartDownload();
            scope.host.StepSeconds(1.05f);
            Assert.EndsWith("MB/s", speed.text);

            // The same row object now shows a much smaller pack. A byte count carried over from
            // HdPack would be larger than anything the 100-byte pack reaches, making the measured
            // difference negative, so a minus sign in the text is the symptom looked for.
            row.SetData(RowOf(scope.Asset<AssetDownloadInfo>("NightPack"), 100));
            scope.host.StepSeconds(1.05f);
            Assert.DoesNotContain("-", speed.text);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheTotalCountsRunningQueuedAndFinishedPacks()
    {
        using var scope = new GameContentScope("switching", bytesPerFrame: 16);
        var running = Pack("Running", 100, true);
        running.m_BundleKeys = new[] { new AssetReference("Extra") };
        var queued = Pack("Queued", 100, true, queued: true);
        var container = ConfigAsset.Create<AssetDownloadInfoContainer>();
        // Idle is neither started nor queued and must stay out of the total, which leaves two
        // packs to average over.
        container.Initialize(new[] { running, queued, Pack("Idle", 0, false) });
        var total = Channel<StringEvent, string>("");
        var progress = Make<AssetDownloadHandleProgress>(("m_Bundles", container), ("m_DownloadsInProgress", Channel<BoolEvent, bool>(false)),
            ("m_TotalDownload", total));
        Assert.Equal("0%", total.value);

        running.m_DownloadHandle.StartDownload(running.m_BundleKeys);
        scope.host.StepFrames(3);
        float p = running.m_DownloadHandle.progress;
        // Guards the test itself: with no progress yet, the next check could not be told from the
        // 0% shown at the start.
        Assert.InRange(p, 0.01f, 0.99f);
        progress.RecheckDownloadProgress();
        // The queued pack adds 0 to the sum but still counts in the divisor. The cast cuts off the
        // fraction: p = 0.25 gives 12.5 and shows as 12%.
        Assert.Equal((int)(p / 2 * 100f) + "%", total.value);

        scope.host.StepFrames(40);
        // Nothing starts this pack's handle here, so its flags are cleared by hand. The total must
        // then reach 100% and not stay at the 50% that a pack still waiting would cause.
        queued.m_Queued = false;
        queued.m_CanDownload = false;
        progress.RecheckDownloadProgress();
        Assert.Equal("100%", total.value);
    }

    /// <summary>
    /// Returns the start method bound to a new row. The row copies the pack's size at this moment,
    /// so a later change of m_BundleSizeInBytes needs a new row.
    /// </summary>
    private static Action RowStart(AssetDownloadInfo pack)
    {
        var row = new SceneObject("row").AddComponent<AssetDownloadRow>();
        row.SetData(RowOf(pack, pack.m_BundleSizeInBytes));
        return row.StartDownload;
    }

    [Fact]
    public void AFailedDownloadIsNeitherShownNorCountedAsFinished()
    {
        using var scope = new GameContentScope("switching", bytesPerFrame: 16);
        var pack = Pack("Failing", 100, true);
        pack.m_BundleKeys = new[] { new AssetReference("Extra") };
        var container = ConfigAsset.Create<AssetDownloadInfoContainer>();
        container.Initialize(new[] { pack });
        var total = Channel<StringEvent, string>("");
        var totals = Make<AssetDownloadHandleProgress>(("m_Bundles", container), ("m_DownloadsInProgress", Channel<BoolEvent, bool>(false)),
            ("m_TotalDownload", total));
        var table = ConfigAsset.Create<AssetDownloadTableData>();
        // The table starts empty and is given to nothing but the display, so the one row found at
        // the end was added by the display itself.
        table.SetData(new List<AssetDownloadRowData>());
        var update = ConfigAsset.Create<SOEvent>();
        Make<AssetDownloadDisplay>(("m_Bundles", container), ("m_AssetDownloadData", table), ("m_UpdateDownloadDisplay", update));
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        channel.value = pack;
        var completed = new SceneObject("completed");
        // Hidden before the view is built, so finding it active later would mean that the view had
        // shown the completed phrase.
        completed.SetActive(false);
        Make<SingleBundleDownloader>(("m_DownloadInfoEvent", channel), ("m_CompletedPhrase", completed));

        pack.m_DownloadHandle.StartDownload(pack.m_BundleKeys);
        scope.host.StepFrames(2);
        // Going offline after two frames breaks a download that is already under way, which is
        // different from one that cannot start. The bytes received by then must not show in the
        // total either, hence 0%.
        RemoteContent.offline = true;
        scope.host.StepFrames(3);
        Assert.True(pack.m_DownloadHandle.downloadFailed);
        Assert.False(completed.activeSelf);
        totals.RecheckDownloadProgress();
        Assert.Equal("0%", total.value);
        update.Raise();
        // Longer than the three seconds after which a finished row is removed, so a row that is
        // still there was not taken for finished.
        scope.host.StepSeconds(3.5f);
        Assert.Single(table.data!);
    }

    [Fact]
    public void FinishedRowsDisappearEachThreeSecondsAfterTheyWereSeenFinished()
    {
        using var scope = new GameContentScope("switching");
        var first = Pack("First", 0, false);
        var second = Pack("Second", 500, true);
        first.m_BundlePhraseIndex = 1;
        second.m_BundlePhraseIndex = 2;
        var container = ConfigAsset.Create<AssetDownloadInfoContainer>();
        container.Initialize(new[] { first, second });
        var table = ConfigAsset.Create<AssetDownloadTableData>();
        table.SetData(new List<AssetDownloadRowData>());
        var update = ConfigAsset.Create<SOEvent>();
        foreach (var (pack, id) in new[] { (first, 1), (second, 2) })
        {
            var row = new AssetDownloadRowData(id);
            // The phrase carries the id, so the assertion below can tell which row is left.
            row.phrase.value = id;
            row.downloadHandle = pack.m_DownloadHandle;
            table.Add(row, false, true);
        }
        Make<AssetDownloadDisplay>(("m_Bundles", container), ("m_AssetDownloadData", table), ("m_UpdateDownloadDisplay", update));

        // Started and no longer downloadable is the state the display takes as finished;
        // m_CanDownload was already false for this pack. The display learns of it through the
        // raise that follows.
        first.m_DownloadHandle.m_WasStarted = true;
        update.Raise();
        scope.host.StepSeconds(1.5f);
        second.m_DownloadHandle.m_WasStarted = true;
        second.m_CanDownload = false;
        update.Raise();
        // First was seen finished at 0 s and second at 1.5 s. At 3.1 s the first is past its three
        // seconds while the second has had 1.6 s, so only row 2 is left; at 4.6 s the second has
        // had 3.1 s and goes too. One timer shared by both rows would fail one of the two checks.
        scope.host.StepSeconds(1.6f);
        Assert.Equal(new[] { 2 }, table.data!.Select(r => r.phrase.value));
        scope.host.StepSeconds(1.5f);
        Assert.Empty(table.data!);
    }

    [Theory]
    [InlineData("location")]
    [InlineData("row")]
    [InlineData("selected")]
    public void AManualStartRefusesAPackLargerThanTheFreeSpace(string button)
    {
        using var scope = new GameContentScope("switching");
        RemoteContent.availableSpaceOverride = 2_684_354_560L; // 2.5 GiB
        // The pack is 3 GiB against 2.5 GiB free. Both numbers are beyond the range of int, so the
        // comparison has to be made in 64 bits.
        var pack = Pack("Big", 3_221_225_472L, true);
        pack.m_BundleKeys = new[] { new AssetReference("Extra") };
        var starts = 0;
        // Counting on the handle gives one measure that works for all three buttons, whichever
        // component makes the call.
        pack.m_DownloadHandle.RegisterStart(() => starts++);
        // Each arm yields the start method of a different component over the same pack, so the
        // steps below are the same for all of them.
        Action start = button switch
        {
            "location" => Make<LocationBundleDownloader>(("m_LocationBundleInfo", pack)).StartDownload,
            "row" => RowStart(pack),
            _ => Make<SingleBundleDownloader>(("m_DownloadInfoEvent", Channel<CustomConfigAssetEvent, CustomConfigAsset>(pack))).StartDownload,
        };
        start();
        Assert.Equal(0, starts);

        pack.m_BundleSizeInBytes = 1000;
        // The row holds the size it was given, so it has to be built again. The other two pick up
        // the new size from the pack when they are pressed.
        if (button == "row")
            start = RowStart(pack);
        start();
        Assert.Equal(1, starts);
        scope.host.StepFrames(4);
        Assert.True(pack.m_DownloadHandle.downloadDone);
    }

    [Fact]
    public void TheRemoteFontIsAddedOnceAndItsLoadReleasedWithTheLoader()
    {
        // the switching fixture with a font of its own, copied in so no font file is kept twice
        var fixture = Path.Combine(Path.GetTempPath(), "fennick-font-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(GameContentScope.Fixture("switching"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(fixture, Path.GetRelativePath(GameContentScope.Fixture("switching"), file));
            // File.Copy does not create folders, so the target folder is made first; doing this
            // again for a folder that exists has no effect.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var root = ContentRoot.Find()!;
        Directory.CreateDirectory(Path.Combine(fixture, "fonts"));
        File.Copy(Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf"), Path.Combine(fixture, "fonts", "Remote.ttf"));
        using var scope = new GameContentScope("", root: fixture);
        // Registered before the loader runs, so that the reference to Fonts/Remote can be loaded
        // as a font.
        Font.RegisterContentProvider();
        var gameFont = Font.Load(Path.Combine(root, "fonts", "DejaVuSans.ttf"))!;
        var container = ConfigAsset.Create<TextFontContainer>();
        container.Initialize(new[] { gameFont });
        var downloaded = Channel<BoolEvent, bool>(false);
        var loader = Make<RemoteFontLoader>(("m_FontContainer", container), ("m_RemoteFont", new AssetReference("Fonts/Remote")),
            ("m_FontBundleDownloaded", downloaded));
        scope.host.Step();
        downloaded.value = true;
        scope.host.StepFrames(3);
        // The same signal arrives a second time. The loader must not load again: a second load
        // would show as a reference count of 2 or a second fallback font.
        downloaded.value = true;
        scope.host.StepFrames(3);
        Assert.NotNull(loader.loadedFont);
        Assert.Single(gameFont.fallbackFonts, loader.loadedFont!);
        Assert.Equal(1, ContentKeys.GetReferenceCount("Fonts/Remote"));
        // Destroying the loader has to undo both effects, the fallback entry on the game font and
        // the reference on the content. The step lets the destruction take place before the
        // checks.
        EngineObject.Destroy(loader.sceneObject);
        scope.host.Step();
        Assert.Empty(gameFont.fallbackFonts);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Fonts/Remote"));
    }
}

public class DownloadViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// every case gets its own host and scene objects do not carry over.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Adds to the pack a channel that says whether its content is on the device. The size follows
    /// canDownload, since a pack with nothing to fetch has size 0.
    /// </summary>
    private static AssetDownloadInfo Pack(bool canDownload, bool queued, bool onDevice)
    {
        var info = ConfigAsset.Create<AssetDownloadInfo>("Pack");
        info.m_DownloadHandle = ConfigAsset.Create<AssetDownloadHandle>("PackDownload");
        info.m_DownloadHandle.m_HandleDownloaded = Channel<BoolEvent, bool>(onDevice);
        info.m_CanDownload = canDownload;
        info.m_Queued = queued;
        info.m_BundleSizeInBytes = canDownload ? 1000 : 0;
        return info;
    }

    [Theory]
    // can download, queued, on device: parent, queued marker, idle info, button interactable
    [InlineData(false, false, true, false, false, false, false)]
    [InlineData(true, true, false, true, true, false, false)]
    [InlineData(true, false, false, true, false, true, true)]
    public void TheLocationButtonShowsThePacksState(bool can, bool queued, bool onDevice, bool parent, bool queuedShown, bool idle, bool interactable)
    {
        var objects = Enumerable.Range(0, 4).Select(i => new SceneObject("part" + i)).ToArray();
        var button = new SceneObject("button").AddComponent<Engine.UI.Button>();
        Make<LocationBundleDownloader>(("m_LocationBundleInfo", Pack(can, queued, onDevice)), ("m_Parent", objects[0]),
            ("m_Queued", objects[1]), ("m_IdleInfo", objects[2]), ("m_ProgressInfo", objects[3]), ("m_DownloadButton", button));
        // The fixed false is the progress part: none of the cases starts a download, so it must
        // stay hidden in all of them.
        Assert.Equal((parent, queuedShown, idle, false, interactable),
            (objects[0].activeSelf, objects[1].activeSelf, objects[2].activeSelf, objects[3].activeSelf, button.interactable));
    }

    /// <summary>
    /// Counts registrations by reading the callback array through reflection. The field is found by
    /// its name in a string, so renaming it still compiles and then fails here at run time.
    /// </summary>
    private static int StartedCallbacks(AssetDownloadHandle handle) =>
        ((Action[])typeof(AssetDownloadHandle).GetField("m_StartedCallback", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(handle)!).Length;

    [Theory]
    // a pack that cannot download hides the view, which then holds no registration on the pack's handle
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheSelectedPackViewIsRegisteredOnItsPackOnlyWhileShown(bool canDownload, int registered)
    {
        var pack = Pack(canDownload, false, false);
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        channel.value = pack;
        var view = Make<SingleBundleDownloader>(("m_DownloadInfoEvent", channel));
        Assert.Equal(canDownload, view.sceneObject.activeSelf);
        Assert.Equal(registered, StartedCallbacks(pack.m_DownloadHandle));
        // In the shown case the registration still exists at this point, so destroying the view
        // must remove it. In the hidden case the count is already 0 and must stay there.
        EngineObject.Destroy(view.sceneObject);
        m_Host.Step();
        Assert.Equal(0, StartedCallbacks(pack.m_DownloadHandle));
    }

    [Fact]
    public void SelectingTheSamePackAgainDoesNotResetTheView()
    {
        var pack = Pack(true, true, false);
        var channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        channel.value = pack;
        var waiting = new SceneObject("waiting");
        var view = Make<SingleBundleDownloader>(("m_DownloadInfoEvent", channel), ("m_WaitingPhrase", waiting));
        Assert.False(waiting.activeSelf); // queued: shown, then the progress set-up hides it
        // Switched on by hand as a marker. Setting the view up again would hide it, so if it is
        // still active after the view is turned off and on, the unchanged pack was recognised.
        waiting.SetActive(true);
        view.sceneObject.SetActive(false);
        view.sceneObject.SetActive(true);
        Assert.True(waiting.activeSelf);

        // The channel can carry any CustomConfigAsset. For one that is not a pack the view
        // switches itself off while being enabled, which is why activeSelf is false right after
        // SetActive(true).
        channel.value = ConfigAsset.Create<CustomConfigAsset>("not a pack");
        view.sceneObject.SetActive(false);
        view.sceneObject.SetActive(true);
        Assert.False(view.sceneObject.activeSelf);
    }
}
