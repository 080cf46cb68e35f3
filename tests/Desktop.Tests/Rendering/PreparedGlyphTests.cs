/*
 * Checks that glyph atlases rasterised away from the window's thread match those made on it, first
 * at the level of a single font and then for whole rendered frames. The frame tests hand a queue
 * of prepared atlases to a SceneRenderer through Adopt and read its counters to see where the
 * atlases came from. Draw ties this together: a first run without preparation yields the record of
 * atlases made, and that record drives the preparation for the second run. GL calls need the
 * window's context, so uploads and drawing stay on the test thread.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>Glyph atlases rasterised on another thread and uploaded on the window's: the same atlas, the same text on screen.</summary>
public class PreparedGlyphTests : IClassFixture<RenderWindow>
{
    private const int Width = 320;
    private const int Height = 120;

    private static string FontFile(string name) => Engine.UI.Font.FindContentFont(name)!;

    /// <summary>
    /// Reads a texture back from the GPU and converts it to four bytes a pixel, so two textures can
    /// be compared byte by byte whatever format they are stored in. ToArray copies the data before
    /// the finally block frees the native image.
    /// </summary>
    private static unsafe byte[] Pixels(Raylib_cs.Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", 17)]
    [InlineData("DejaVuSans.ttf", 112)]
    [InlineData("DejaVuSans-Bold.ttf", 96)]
    public unsafe void AnAtlasRasterisedOnAWorkerIsTheOneLoadFontExMakes(string file, int size)
    {
        var path = FontFile(file);
        // The star U+2605 is asked for on top of the base set, and the same array goes to both
        // rasterisers, so glyph i means the same character in both fonts.
        var codepoints = GlyphAtlasCache.CodePoints(new[] { 0x2605 });
        // GL stays on this thread (the window's), so the worker is a thread joined here rather than an awaited task
        FontRaster? raster = null;
        var worker = new Thread(() => raster = FontRaster.Rasterise(path, File.ReadAllBytes(path), size, codepoints));
        worker.Start();
        worker.Join();
        // The worker's result is read after Join, which guarantees that its write to the captured
        // variable is visible here.
        Assert.NotNull(raster);
        var made = raster.Upload();
        var loaded = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        try
        {
            // Sizes and counts are compared before the loop, which indexes both native arrays by
            // the one count and has no bounds check of its own.
            Assert.Equal((loaded.Texture.Width, loaded.Texture.Height), (made.Texture.Width, made.Texture.Height));
            Assert.Equal((loaded.GlyphCount, loaded.BaseSize, loaded.GlyphPadding), (made.GlyphCount, made.BaseSize, made.GlyphPadding));
            for (var i = 0; i < made.GlyphCount; i++)
            {
                Assert.Equal(loaded.Recs[i], made.Recs[i]);
                var (a, b) = (loaded.Glyphs[i], made.Glyphs[i]);
                // Compared field by field because a glyph also holds a pointer to its own image,
                // which differs between two separately loaded fonts.
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
            }
            Assert.True(Pixels(loaded.Texture).AsSpan().SequenceEqual(Pixels(made.Texture)), "the atlases' pixels differ");
        }
        finally
        {
            Raylib.UnloadFont(made);
            Raylib.UnloadFont(loaded);
        }
    }

    [Fact]
    public void ARasterOfAFileThatIsNoFontIsNoneAndLogged()
    {
        using var log = Log.Capture();
        // The bytes are passed in directly, so no file of that name has to exist; the name serves
        // to identify the font in the logged error.
        Assert.Null(FontRaster.Rasterise("broken.ttf", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 20, GlyphAtlasCache.CodePoints(Array.Empty<int>())));
        Assert.True(log.Contains("broken.ttf", LogLevel.Error));
    }

    // two lines at two sizes, one with a star beyond the base set
    private static void BuildTexts()
    {
        Screen.SetSize(Width, Height);
        var font = Engine.UI.Font.Load(FontFile("DejaVuSans.ttf"))!;
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        foreach (var (line, size, y) in new[] { ("Загрузка · Laden", 22, -10f), ("Ready ★ 1 500", 34, -50f) })
        {
            var obj = new SceneObject(line, typeof(RectTransform));
            var rt = (RectTransform)obj.transform;
            rt.SetParent(canvas.transform, false);
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
            rt.anchoredPosition = new Vector2(8f, y);
            rt.sizeDelta = new Vector2(300f, 44f);
            var text = obj.AddComponent<Text>();
            text.font = font;
            text.fontSize = size;
            text.color = new Engine.Color(1f, 1f, 1f, 1f);
            text.text = line;
        }
    }

    /// <summary>
    /// Builds the two texts in a fresh scene, draws one frame and returns it with the renderer's
    /// atlas record and counters. With null the renderer has nothing prepared and must rasterise
    /// for itself. The scene is reset before and after, so consecutive calls do not see each
    /// other's objects.
    /// </summary>
    private static (RgbaImage image, List<(string path, int height, int[] extra)> made, int madeHere, (int prepared, int taken) counts) Draw(PreparedAtlases? prepared)
    {
        new HeadlessHost().Reset();
        try
        {
            BuildTexts();
            using var renderer = new SceneRenderer();
            if (prepared != null)
            {
                renderer.Adopt(prepared);
            }
            var image = FrameCapture.Render(renderer, Width, Height);
            // ToList and the counters are evaluated before the using declaration disposes the
            // renderer, so the caller holds plain data that outlives it.
            return (image, renderer.atlases.Made().ToList(), renderer.atlases.madeHere, renderer.atlases.preparedCounts);
        }
        finally
        {
            new HeadlessHost().Reset();
        }
    }

    [Fact]
    public void TextsDrawnFromPreparedAtlasesLookTheSameAndNothingIsRasterisedOnTheWindowThread()
    {
        var (plain, made, madeHere, _) = Draw(null);
        // The two lines use different font sizes, so at least two atlases are expected.
        Assert.True(made.Count >= 2, $"{made.Count} atlases");
        // the star's atlas was made again with it
        Assert.Equal(made.Count + 1, madeHere);
        // the star is kept with its atlas, so a start that prepares from the record has it too
        Assert.Contains(made, m => m.extra.SequenceEqual(new[] { 0x2605 }));

        // drawn at once after being asked for: the frame waits for what the worker has not finished
        var prepared = new PreparedAtlases();
        foreach (var (path, height, extra) in made)
        {
            // Path, height and extra characters together describe an atlas; repeating them from
            // the record makes the request match what the second drawing will look up.
            prepared.Prepare(path, height, GlyphAtlasCache.CodePoints(extra));
        }
        var (again, _, madeAgain, counts) = Draw(prepared);

        Assert.Equal(0, madeAgain);
        // As many atlases were prepared as the first drawing recorded, and as many were taken up,
        // so none was left over or missed.
        Assert.Equal((made.Count, made.Count), counts);
        // also: the letters before the star are drawn from the atlas they were laid out in, not from the one made for it
        Assert.True(plain.pixels.AsSpan().SequenceEqual(again.pixels), "the texts drawn from prepared atlases differ");
    }

    [Fact]
    public void PreparedAtlasesNoTextAsksForAreUploadedFrameByFrameAndAFailedOneIsMadeWhenDrawn()
    {
        new HeadlessHost().Reset();
        try
        {
            Screen.SetSize(Width, Height);
            var prepared = new PreparedAtlases();
            var path = FontFile("DejaVuSans.ttf");
            prepared.Prepare(path, 20, GlyphAtlasCache.CodePoints(Array.Empty<int>()));
            prepared.Prepare(path, 30, GlyphAtlasCache.CodePoints(Array.Empty<int>()));
            // A fresh GUID in the name makes sure that the file does not exist, so this request is
            // bound to fail.
            prepared.Prepare(Path.Combine(Path.GetTempPath(), $"fennick-missing-{Guid.NewGuid():N}.ttf"), 20, GlyphAtlasCache.CodePoints(Array.Empty<int>()));
            using var renderer = new SceneRenderer();
            renderer.Adopt(prepared);
            using var log = Log.Capture();
            // Waiting here takes the worker's timing out of the test: the three frames below then
            // have finished results to collect.
            prepared.WaitForWorker();
            // at least one a frame
            for (var frame = 0; frame < 3; frame++)
            {
                FrameCapture.Render(renderer, Width, Height);
            }
            Assert.True(log.Contains("fennick-missing-", LogLevel.Error));
            // Three requests were prepared and two taken: the missing font counts in the first
            // number but not in the second.
            Assert.Equal((3, 2), renderer.atlases.preparedCounts);
            // The scene has no text, so nothing needs the failed atlas and the window thread
            // rasterises nothing in its place.
            Assert.Equal(0, renderer.atlases.madeHere);
            // Heights are sorted first, so the check does not depend on the order of the uploads.
            Assert.Equal(new[] { 20, 30 }, renderer.atlases.Made().Select(m => m.height).Order());
        }
        finally
        {
            new HeadlessHost().Reset();
        }
    }
}
