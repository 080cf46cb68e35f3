/*
 * Draws a panel 0.5 seconds into its one-second fade-out and compares the frame with a golden
 * image. Draw sets up the camera, canvas and panel and moves time on with the host; the test then
 * also checks the blended colour at the panel's centre. The host's steps decide how far the fade
 * has gone, so changing them or m_Duration changes the expected image.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.UI;
using Fennick;

namespace Desktop.Tests.Rendering;

/// <summary>A panel fading out through <see cref="GoEnablerAlpha"/>, drawn halfway through the fade.</summary>
public class FadeGoldenTests : IClassFixture<RenderWindow>
{
    private const int Width = 160;
    private const int Height = 120;
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f, 1f);
    private static readonly Color Panel = new(0.9f, 0.7f, 0.1f, 1f);

    private static RgbaImage Draw()
    {
        var host = new HeadlessHost();
        try
        {
            Screen.SetSize(Width, Height);
            var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Background;

            var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
            var scaler = canvasObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(Width, Height);
            var root = canvasObject.AddComponent<Canvas>().transform;

            var panel = GoldenScene.TopLeft("Panel", root, new Vector2(20f, -20f), new Vector2(120f, 80f));
            panel.SetActive(false);
            panel.AddComponent<Image>().color = Panel;
            panel.AddComponent<CanvasGroup>();
            var fader = panel.AddComponent<GoEnablerAlpha>();
            fader.m_Duration = 1f;
            fader.m_StartAlpha = 0f;
            panel.SetActive(true);

            host.Step();
            // This is the fader's own SetActive: it starts the fade and leaves the panel drawn
            // meanwhile, where the scene object's SetActive would hide it at once.
            fader.SetActive(false);
            host.StepSeconds(0.5f);

            using var renderer = new SceneRenderer();
            return FrameCapture.Render(renderer, Width, Height);
        }
        finally
        {
            new HeadlessHost().Reset();
        }
    }

    [Fact]
    public void APanelHalfwayThroughItsFadeMatchesItsGoldenImage()
    {
        var image = Draw();
        var result = GoldenImage.Compare(image, "fade_halfway");
        Assert.True(result.matches, $"only {result.alikeShare:P2} of the pixels are alike; see {result.actualPath} and {result.diffPath}");

        // half the panel over half the background, on every channel
        var (r, g, b) = image.Pixel(80, 60);
        // Half of 0.9 and half of 0.1 make 0.5, or 128; green gives 0.4, or 102. Blue is 0.1 in
        // both colours, so it stays near 26 and says nothing about the fade.
        Assert.InRange(r, 110, 145);
        Assert.InRange(g, 90, 120);
        Assert.InRange(b, 10, 35);
    }
}
