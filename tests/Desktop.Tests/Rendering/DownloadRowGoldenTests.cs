/*
 * Runs a real download of a generated pack, stops it near the middle, and checks that the drawn
 * progress bar ends where the download's own progress says. Render owns the frame around each
 * case: it copies the content, starts the content system, calls the given builder, steps the host
 * and captures the image together with the progress. Draw and DrawTable supply the builders, one
 * filling a single row by hand, the other going through table, pool and display, and both take
 * their row layout from RowParts. The pixel positions that the checks read depend on that layout.
 */
using System.Numerics;
using System.Reflection;
using Desktop.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Table.AssetDownload;
using Fennick.UI.Downloads;
using Fennick.UI.Elements;

namespace Desktop.Tests.Rendering;

/// <summary>A download row, and the download table, of the large content pack drawn halfway through a real download from the local remote folder.</summary>
public class DownloadRowGoldenTests : IClassFixture<RenderWindow>
{
    private const int Width = 320;
    private const int Height = 80;
    /// <summary>
    /// 5,247,201 bytes, so at 524,288 bytes a frame the download takes about ten frames and can be
    /// caught in the middle.
    /// </summary>
    private const int LargePackBytes = 5 * 1024 * 1024 + 4321;

    private static T Set<T>(T target, string field, object? value) where T : class
    {
        // Climbs from the runtime type to its bases, looking only at the fields each one declares,
        // because reflection does not return a base class's private fields when asked through a
        // derived type. A name found nowhere ends in an ArgumentException, not in a silent skip.
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            if (t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } info)
            {
                info.SetValue(target, value);
                return target;
            }
        }
        throw new ArgumentException(field);
    }

    private static string ContentCopy()
    {
        var from = ContentRoot.Find()!;
        var to = Path.Combine(Path.GetTempPath(), "fennick-download-row-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The pack's payload is generated inside the copy, so the content root itself stays
        // unchanged.
        var data = Path.Combine(to, "remote", "hd", "data");
        Directory.CreateDirectory(data);
        var blob = new byte[LargePackBytes];
        new Random(5).NextBytes(blob);
        File.WriteAllBytes(Path.Combine(data, "terrain.bin"), blob);
        return to;
    }

    private static Text Label(Transform parent, Font font, string name, Vector2 at, Vector2 size)
    {
        var text = GoldenScene.TopLeft(name, parent, at, size).AddComponent<Text>();
        text.font = font;
        text.fontSize = 14;
        text.color = Color.White;
        return text;
    }

    /// <summary>
    /// Draws what <paramref name="build"/> puts on a canvas of the given height, once the download it starts (whose handle it
    /// returns) is a little under halfway.
    /// </summary>
    private static (RgbaImage image, float progress) Render(int height, Func<HeadlessHost, Transform, Font, AssetDownloadHandle> build)
    {
        var host = new HeadlessHost();
        var root = ContentCopy();
        try
        {
            ContentTypeRegistry.AddAssembly(typeof(AssetDownloadRow).Assembly);
            // The cache sits beside the copied root and takes over its unique name, so no earlier
            // run's cache can already hold the pack and the download has to happen.
            ContentSystem.Initialize(new ContentOptions
            {
                root = root,
                cacheRoot = Path.Combine(root, "..", Path.GetFileName(root) + "-cache"),
                downloadBytesPerFrame = 512 * 1024,
            });
            Screen.SetSize(Width, height);
            var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = new Color(0.1f, 0.11f, 0.14f, 1f);
            var font = Font.Load(Font.FindContentFont("DejaVuSans.ttf")!)!;
            var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
            var scaler = canvasObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(Width, height);
            var canvas = canvasObject.AddComponent<Canvas>().transform;

            var handle = build(host, canvas, font);
            // Stops at the first frame with a progress of 0.45 or more. If progress follows the
            // bytes, four frames give about 0.40 and five about 0.50, so it ends near half. The
            // limit of 60 frames keeps a stalled download from looping for ever; the tests' range
            // check on the progress then fails.
            for (int frameIndex = 0; frameIndex < 60 && handle.progress < 0.45f; frameIndex++)
                host.Step();
            // Read with no step between it and the capture, so the number and the picture describe
            // the same moment.
            float progress = handle.progress;
            using var renderer = new SceneRenderer();
            return (FrameCapture.Render(renderer, Width, height), progress);
        }
        finally
        {
            ContentSystem.Shutdown();
            new HeadlessHost().Reset();
            // A temp folder that cannot be deleted must not fail the test or replace the exception
            // of a failed one.
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (RgbaImage image, float progress) Draw() => Render(Height, (host, canvas, font) =>
    {
        var rowObject = GoldenScene.TopLeft("Row", canvas, new Vector2(4f, -4f), new Vector2(312f, 72f));
        // Inactive while its parts are added, so the row's components first start with their
        // fields filled.
        rowObject.SetActive(false);
        rowObject.AddComponent<Image>();
        Label(rowObject.transform, font, "Name", new Vector2(8f, -4f), new Vector2(140f, 20f)).text = "HD textures";
        var row = RowParts(rowObject, font);
        rowObject.SetActive(true);

        var handle = ContentSystem.assets.Find<AssetDownloadHandle>("HdPackDownload")!;
        var sizeQuery = ContentKeys.GetDownloadSizeAsync("Packs/HD");
        // This frame lets the size query finish before its Result is read.
        host.Step();
        var data = new AssetDownloadRowData(0);
        data.phrase.value = 2;
        data.keys = new[] { new AssetReference("Packs/HD") };
        data.sizeBytes.value = sizeQuery.Result;
        data.downloadHandle = handle;
        // The data must go in before the start, because it carries the keys and the handle of the
        // download; the same handle is returned for Render to watch.
        row.SetData(data);
        row.StartDownload();
        return handle;
    });

    private const int TableHeight = 160;

    /// <summary>
    /// The download table of the repository's packs (the desert pack queued, the large pack downloading), its rows made by the
    /// table view from its pool and kept by the download display.
    /// </summary>
    private static (RgbaImage image, float progress) DrawTable() => Render(TableHeight, (host, canvas, font) =>
    {
        var template = GoldenScene.TopLeft("RowTemplate", canvas, new Vector2(4f, -4f), new Vector2(312f, 72f));
        template.SetActive(false);
        template.AddComponent<Image>();
        RowParts(template, font);

        var rows = GoldenScene.TopLeft("Rows", canvas, new Vector2(4f, -4f), new Vector2(312f, 152f));
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        // Two rows of 72 and a gap of 4 take 148 of the 152 units, and the second row starts 76
        // below the first.
        layout.spacing = 4f;
        // Rows keep the template's height; stretched ones would move the second bar away from the
        // pixels the test reads.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        var tableObject = new SceneObject("Table");
        tableObject.SetActive(false);
        var pool = tableObject.AddComponent<Fennick.SceneObjectPool>();
        pool.m_Container = rows.transform;
        pool.m_ObjectTemplate = template;
        pool.m_BufferSize = 4;
        var tableData = ConfigAsset.Create<AssetDownloadTableData>();
        tableData.SetData(new List<AssetDownloadRowData>());
        var table = tableObject.AddComponent<AssetDownloadTable>();
        table.m_Data = tableData;
        table.m_RowPool = pool;
        table.m_RowHeight = 72f;
        tableObject.SetActive(true);

        var packs = ContentSystem.assets.Find<AssetDownloadInfoContainer>("DownloadablePacks")!;
        var desert = ContentSystem.assets.Find<AssetDownloadInfo>("DesertPack")!;
        var hd = ContentSystem.assets.Find<AssetDownloadInfo>("HdPack")!;
        var desertSize = ContentKeys.GetDownloadSizeAsync("Packs/Desert");
        var hdSize = ContentKeys.GetDownloadSizeAsync("Packs/HD");
        host.Step();
        hd.m_Mandatory = true;
        (desert.m_CanDownload, desert.m_BundleSizeInBytes, desert.m_Queued) = (true, desertSize.Result, true);
        (hd.m_CanDownload, hd.m_BundleSizeInBytes) = (true, hdSize.Result);
        var displayObject = new SceneObject("Display");
        displayObject.SetActive(false);
        var display = displayObject.AddComponent<AssetDownloadDisplay>();
        display.m_Bundles = packs;
        display.m_AssetDownloadData = tableData;
        display.m_UpdateDownloadDisplay = ConfigAsset.Create<SOEvents.SOEvent>();
        // Switching the display on fills the table data from the packs, which the count of 2
        // checks, so its fields must be set before this.
        displayObject.SetActive(true);
        Assert.Equal(2, tableData.count);

        // Index 1 is the large pack, in the second row. m_Object is the row object the table made
        // for it, so the table and the display must both be active by now.
        tableData[1].m_Object!.GetComponent<AssetDownloadRow>()!.StartDownload();
        return hd.m_DownloadHandle;
    });

    /// <summary>
    /// Builds the children both cases share and wires them to the row's fields; callers keep
    /// rowObject inactive meanwhile. With the row 4 from the top and the bar 50 further down and 14
    /// high, the bar covers pixel rows 54 to 67, hence the readings at 61, and at 137 for the
    /// second table row.
    /// </summary>
    private static AssetDownloadRow RowParts(SceneObject rowObject, Font font)
    {
        var size = Label(rowObject.transform, font, "Size", new Vector2(150f, -4f), new Vector2(150f, 20f));
        var downloaded = Label(rowObject.transform, font, "Downloaded", new Vector2(8f, -26f), new Vector2(140f, 20f));
        var queued = GoldenScene.TopLeft("Queued", rowObject.transform, new Vector2(280f, -4f), new Vector2(24f, 20f));
        queued.AddComponent<Image>().color = QueuedColour;
        var frame = GoldenScene.TopLeft("Bar", rowObject.transform, new Vector2(8f, -50f), new Vector2(296f, 14f));
        frame.AddComponent<Image>().color = new Color(0.3f, 0.3f, 0.35f, 1f);
        var fillObject = GoldenScene.TopLeft("Fill", frame.transform, Vector2.Zero, new Vector2(296f, 14f));
        var fill = fillObject.AddComponent<Image>();
        fill.color = new Color(0.95f, 0.75f, 0.2f, 1f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        var bar = frame.AddComponent<ProgressBar>();
        Set(bar, "m_Fill", fill);
        Set(bar, "m_ImageType", ProgressBar.EImageType.Filled);
        var row = rowObject.AddComponent<AssetDownloadRow>();
        row.m_DownloadSize = size;
        row.m_Downloaded = downloaded;
        row.m_DownloadQueued = queued;
        row.m_Progress = bar;
        row.m_Colors = new[] { new Color(0.18f, 0.2f, 0.26f, 1f), new Color(0.24f, 0.18f, 0.26f, 1f) };
        return row;
    }

    /// <summary>
    /// About (51, 128, 242) in bytes, which QueuedShown recognises by its high blue and low red.
    /// </summary>
    private static readonly Color QueuedColour = new(0.2f, 0.5f, 0.95f, 1f);

    /// <summary>The right end of the bar's filled part as a share of the bar at that height (0 when nothing is filled).</summary>
    private static float FilledShare(RgbaImage image, int y)
    {
        // Scans the bar's 296 pixels, x 12 to 307, and keeps the last one in the fill colour,
        // about (242, 191, 51); the dark frame fails the red limit. A last filled pixel at 159
        // gives 147 / 296, about 0.50.
        int filledTo = 0;
        for (int x = 12; x < 308; x++)
        {
            var (r, g, b) = image.Pixel(x, y);
            if (r > 200 && g > 150 && b < 90)
                filledTo = x;
        }
        return filledTo == 0 ? 0f : (filledTo - 12) / 296f;
    }

    private static bool QueuedShown(RgbaImage image, int y)
    {
        // x 292 lies inside the marker, which spans 284 to 307: the row's 4 plus 280, 24 wide.
        var (r, g, b) = image.Pixel(292, y);
        return b > 200 && r < 90;
    }

    [Fact]
    public void TheTableMidDownloadShowsTheRunningPacksProgressAndTheQueuedPack()
    {
        var (image, progress) = DrawTable();
        // kept beside the failure images of the golden tests, for a look at the table
        Directory.CreateDirectory(GoldenImage.FailureFolder());
        image.Save(Path.Combine(GoldenImage.FailureFolder(), "download_table.png"));
        Assert.InRange(progress, 0.2f, 0.8f);
        // first row: the queued desert pack, nothing filled; second row (76 px lower): the large pack, filled to its progress
        Assert.True(QueuedShown(image, 14));
        Assert.Equal(0f, FilledShare(image, 61));
        Assert.False(QueuedShown(image, 90));
        // The tolerance of 0.05 is about 15 pixels of the bar.
        Assert.InRange(FilledShare(image, 137), progress - 0.05f, progress + 0.05f);
    }

    [Fact]
    public void ARowHalfwayThroughItsDownloadMatchesItsGoldenImage()
    {
        var (image, progress) = Draw();
        Assert.InRange(progress, 0.2f, 0.8f);
        var result = GoldenImage.Compare(image, "download_row");
        Assert.True(result.matches, $"only {result.alikeShare:P2} of the pixels are alike; see {result.actualPath} and {result.diffPath}");

        // the bar is filled up to the download's progress and no further
        int filledTo = 0;
        for (int x = 12; x < 308; x++)
        {
            var (r, g, b) = image.Pixel(x, 61);
            if (r > 200 && g > 150 && b < 90)
                filledTo = x;
        }
        // With nothing filled, filledTo stays 0 and the share is -12 / 296, about -0.04, which
        // falls outside the range because progress is at least 0.2 here.
        Assert.InRange((filledTo - 12) / 296f, progress - 0.05f, progress + 0.05f);
    }
}
