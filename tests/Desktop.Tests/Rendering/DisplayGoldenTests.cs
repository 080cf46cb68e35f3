/*
 * Draws three lines of text whose content or colour comes from event assets, then checks the frame
 * against a golden image and by counting pixels. Draw builds the camera, canvas and lines, with
 * Number and Label making the parts, and hands the scene to FrameCapture. The current culture is
 * shared state: Number changes it and leaves it changed, so Draw saves it first and puts it back
 * in its finally block.
 */
using System.Globalization;
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.UI;
using SOEvents;
using SOEvents.UI;

namespace Desktop.Tests.Rendering;

/// <summary>Event displays drawn in a window: a number through "{0:N0}" in English and in German, and a colour display.</summary>
public class DisplayGoldenTests : IClassFixture<RenderWindow>
{
    private const int Width = 240;
    private const int Height = 120;
    private const string Golden = "displays";

    /// <summary>
    /// In bytes about (242, 140, 38), which passes the orange test below; white fails it on green
    /// and blue.
    /// </summary>
    private static readonly Color Tint = new(0.95f, 0.55f, 0.15f, 1f);

    private static RgbaImage Draw()
    {
        var culture = CultureInfo.CurrentCulture;
        new HeadlessHost().Reset();
        try
        {
            Screen.SetSize(Width, Height);
            var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = new Color(0.12f, 0.14f, 0.18f, 1f);

            var font = Font.Load(Font.FindContentFont("DejaVuSans.ttf")!)!;
            var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
            var scaler = canvasObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            // The reference size equals the frame size, so one canvas unit is one pixel and the
            // rows checked below follow from the label offsets.
            scaler.referenceResolution = new Vector2(Width, Height);
            var root = canvasObject.AddComponent<Canvas>().transform;

            var gold = ConfigAsset.Create<IntEvent>("Gold");
            gold.value = 1500;
            Number(root, font, "English", new Vector2(8f, -8f), gold, "en-US");
            Number(root, font, "German", new Vector2(8f, -40f), gold, "de-DE");

            var colour = ConfigAsset.Create<ColorEvent>("Tint");
            colour.value = Color.White;
            var tinted = Label(root, font, "Tinted", new Vector2(8f, -72f));
            tinted.text = "Colour";
            var display = tinted.sceneObject.AddComponent<ColorEventDisplay>();
            typeof(BaseListener<ColorEvent>).GetField("m_Event", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .SetValue(display, colour);
            display.Initialize();
            // The label is active when the display is added, before its event is set; switching it
            // off and on enables it again with the event in place.
            display.enabled = false;
            display.enabled = true;
            colour.value = Tint;

            using var renderer = new SceneRenderer();
            return FrameCapture.Render(renderer, Width, Height);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            new HeadlessHost().Reset();
        }
    }

    private static void Number(Transform root, Font font, string name, Vector2 at, IntEvent channel, string culture)
    {
        // Set before the display starts, because "{0:N0}" takes its group separator from the
        // current culture: 1500 reads 1,500 in en-US and 1.500 in de-DE.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var text = Label(root, font, name, at);
        var owner = text.sceneObject;
        // Kept inactive until the format and the event are in place, so that the display first
        // starts with both.
        owner.SetActive(false);
        owner.AddComponent<StringFormat>().m_Format = "{0:N0}";
        var display = owner.AddComponent<IntEventDisplay>();
        typeof(BaseListener<IntEvent>).GetField("m_Event", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(display, channel);
        display.Initialize();
        owner.SetActive(true);
    }

    private static Text Label(Transform parent, Font font, string name, Vector2 at)
    {
        var text = GoldenScene.TopLeft(name, parent, at, new Vector2(220f, 28f)).AddComponent<Text>();
        text.font = font;
        text.fontSize = 22;
        text.color = Color.White;
        return text;
    }

    [Fact]
    public void NumbersInTwoCulturesAndATintedTextMatchTheirGoldenImage()
    {
        var image = Draw();
        var result = GoldenImage.Compare(image, Golden);
        Assert.True(result.matches, $"only {result.alikeShare:P2} of the pixels are alike; see {result.actualPath} and {result.diffPath}");

        // the tinted line is orange, the number lines white
        Assert.True(Count(image, 72, 100, p => p.r > 180 && p.g > 80 && p.g < 190 && p.b < 90) > 30);
        Assert.True(Count(image, 8, 36, p => p.r > 200 && p.g > 200 && p.b > 200) > 30);
    }

    /// <summary>
    /// Counts the passing pixels over the full width, from row top up to but not including bottom.
    /// Rows 72 to 100 are the tinted label: its offset of 72 plus its height of 28.
    /// </summary>
    private static int Count(RgbaImage image, int top, int bottom, Func<(byte r, byte g, byte b), bool> test)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < image.width; x++)
                if (test(image.Pixel(x, y)))
                    n++;
        return n;
    }
}
