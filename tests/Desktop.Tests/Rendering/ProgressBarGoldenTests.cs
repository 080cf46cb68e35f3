/*
 * Draws two progress bars through the real scene renderer and checks the frame against a stored
 * golden image and against colours computed from the same gradient. Draw builds the scene, sets
 * the progress values, advances the host to a known moment of the pulse and captures one frame.
 * Bar makes the hierarchy both bars share, and Wire fills in fields by reflection that the
 * components do not offer publicly. The sampled pixel positions in the test follow from the
 * positions and sizes given in Draw and Bar, so these have to change together.
 */
using System.Numerics;
using System.Reflection;
using Desktop.Rendering;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;

namespace Desktop.Tests.Rendering;

/// <summary>Two bars on a canvas: one coloured from its gradient at 0.2, one pulsing at 0.25 and caught mid-pulse.</summary>
public class ProgressBarGoldenTests : IClassFixture<RenderWindow>
{
    private const string Golden = "progress_bars";
    private const int Width = 240;
    private const int Height = 80;
    private static readonly Color Track = new(0.2f, 0.22f, 0.26f, 1f);
    private static readonly Color Base = new(0.2f, 0.4f, 1f, 1f);

    /// <summary>
    /// Used both to wire the bars and to compute the expected colours, so a changed key moves both
    /// sides of the comparison. Blended linearly, 0.2 gives red 1 - 0.9 × 0.2 = 0.82 and green 0.1
    /// + 0.8 × 0.2 = 0.26.
    /// </summary>
    private static Gradient RedToGreen()
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            new[] { new GradientColorKey(new Color(1f, 0.1f, 0.1f, 1f), 0f), new GradientColorKey(new Color(0.1f, 0.9f, 0.2f, 1f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        return gradient;
    }

    private static RgbaImage Draw()
    {
        var host = new HeadlessHost();
        Screen.SetSize(Width, Height);
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The reference resolution equals the screen size, so the scale is 1 and one canvas unit
        // is one pixel, which the sample positions rely on.
        scaler.referenceResolution = new Vector2(Width, Height);
        var root = canvasObject.AddComponent<Canvas>().transform;

        var gradientBar = Bar(root, "Gradient", new Vector2(10f, -12f));
        gradientBar.obj.AddComponent<ProgressBarGradient>().Wire("m_Slider", gradientBar.bar).Wire("m_Gradient", RedToGreen());

        var pulseBar = Bar(root, "Pulse", new Vector2(10f, -46f));
        pulseBar.obj.AddComponent<ProgressBarPulse>()
            .Wire("m_Slider", pulseBar.bar).Wire("m_PulseGradient", RedToGreen()).Wire("m_PulseThreshhold", 0.25f).Wire("m_PulseDuration", 1f);
        // Bar returns its object inactive; activating it here, after the wiring, means the
        // components become active with their fields already set.
        gradientBar.obj.SetActive(true);
        pulseBar.obj.SetActive(true);

        gradientBar.bar.progress = 0.2f;
        // The base colour replaces the white wired in Bar before the progress is set, so the pulse
        // has this blue to fade back to.
        pulseBar.bar.originalColor = Base;
        pulseBar.bar.progress = 0.25f;
        // Half of the first half of the pulse: halfway from the pulse colour to the base colour.
        host.StepFrames(15);

        using var renderer = new SceneRenderer();
        var image = FrameCapture.Render(renderer, Width, Height);
        host.Reset();
        return image;
    }

    /// <summary>
    /// Builds a track image with a horizontally filled child image and a ProgressBar driving that
    /// child. The object is left inactive so the caller can add and wire more components before
    /// activating it.
    /// </summary>
    private static (SceneObject obj, ProgressBar bar) Bar(Transform parent, string name, Vector2 at)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.SetActive(false);
        var rect = (RectTransform)obj.transform;
        rect.SetParent(parent, false);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(220f, 24f);
        rect.anchoredPosition = at;
        obj.AddComponent<Image>().color = Track;

        var fillObject = new SceneObject("Fill", typeof(RectTransform));
        var fillRect = (RectTransform)fillObject.transform;
        fillRect.SetParent(rect, false);
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = Vector2.One;
        // With the anchors at the parent's corners, a zero size delta makes the fill exactly as
        // large as the track.
        fillRect.sizeDelta = Vector2.Zero;
        var fill = fillObject.AddComponent<Image>();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;

        var bar = obj.AddComponent<ProgressBar>()
            .Wire("m_Fill", fill).Wire("m_ImageType", ProgressBar.EImageType.Filled).Wire("m_StepSize", 0.01f).Wire("m_OriginalColor", Color.White);
        return (obj, bar);
    }

    [Fact]
    public void TheGradientAndPulsingBarsMatchTheirGoldenImage()
    {
        var image = Draw();
        var result = GoldenImage.Compare(image, Golden);
        Assert.True(result.matches, $"only {result.alikeShare:P2} of the pixels are alike; see {result.actualPath} and {result.diffPath}");

        // The gradient bar is filled over its first fifth in the gradient's colour at 0.2, the track shows after it.
        var gradient = RedToGreen().Evaluate(0.2f);
        // The bar spans x 10 to 230 and y 12 to 36. A fifth of 220 is 44, so the fill ends at x =
        // 54: x = 30 lies inside it and x = 70 on the bare track.
        Assert.Equal(Rgb(gradient), ToTuple(image.Pixel(10 + 20, 24)));
        Assert.Equal(Rgb(Track), ToTuple(image.Pixel(10 + 60, 24)));
        // The pulsing bar is a quarter filled, halfway between the pulse colour at 0.25 and its base colour.
        var pulse = Color.Lerp(RedToGreen().Evaluate(0.25f), Base, 0.5f);
        // This bar spans y 46 to 70 and its fill ends at 10 + 55 = 65, so x = 35 is filled and x =
        // 90 is track.
        var pixel = image.Pixel(10 + 25, 58);
        // The colour depends on the moment within the pulse, so 6 levels either way are allowed.
        // Linearly blended, red is (0.775 + 0.2) / 2 = 0.4875, about 124, and blue (0.125 + 1) / 2
        // = 0.5625, about 143.
        Assert.InRange(pixel.r, Rgb(pulse).Item1 - 6, Rgb(pulse).Item1 + 6);
        Assert.InRange(pixel.b, Rgb(pulse).Item3 - 6, Rgb(pulse).Item3 + 6);
        Assert.Equal(Rgb(Track), ToTuple(image.Pixel(10 + 80, 58)));
    }

    private static (int, int, int) Rgb(Color c) =>
        ((int)Math.Round(c.r * 255f), (int)Math.Round(c.g * 255f), (int)Math.Round(c.b * 255f));

    private static (int, int, int) ToTuple((byte r, byte g, byte b) p) => (p.r, p.g, p.b);
}

internal static class FieldWiring
{
    /// <summary>Sets an editor-wired field, as the content loader would.</summary>
    public static T Wire<T>(this T target, string field, object? value) where T : class
    {
        // Reflection on a derived type does not return private fields of its base types, so each
        // level is searched by itself, from the most derived upwards; the first match wins.
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var info = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info != null)
            {
                info.SetValue(target, value);
                return target;
            }
        }
        // A renamed or removed field fails the test here instead of leaving the component silently
        // unwired.
        throw new ArgumentException($"{target.GetType().Name} has no field {field}");
    }
}
