/*
 * Runs the desktop program's own entry point over a scene built beforehand and inspects the
 * screenshot it writes. A panel covers the left half of the canvas, so one sample there must show
 * its colour and one outside must not.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

public class SceneViewTests
{
    [Fact]
    public void TheWindowDrawsTheScenesCanvasesOverTheBootScreen()
    {
        new HeadlessHost().Reset();
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", typeof(RectTransform));
        var rt = (RectTransform)panel.transform;
        rt.SetParent(canvasObject.transform, false);
        rt.anchorMin = Vector2.Zero;
        // Anchored from 0 to 0.5 across and over the full height, the panel covers x 0 to 160 of
        // the 320 pixels.
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.sizeDelta = Vector2.Zero;
        panel.AddComponent<Engine.UI.Image>().color = new Engine.Color(0f, 0.5f, 1f, 1f);
        var path = Path.Combine(Path.GetTempPath(), $"fennick-scene-{Guid.NewGuid():N}.png");
        try
        {
            // Main opens and closes its own window, so this class does not use the RenderWindow
            // fixture.
            var rc = Program.Main(new[] { "--frames", "2", "--hidden", "--width", "320", "--height", "200", "--screenshot", path });

            Assert.Equal(0, rc);
            var image = Raylib.LoadImage(path);
            try
            {
                var left = Raylib.GetImageColor(image, 40, 100);
                var right = Raylib.GetImageColor(image, 280, 5);
                // The panel's green of 0.5 is 127.5 of 255 and arrives as 128.
                Assert.Equal((0, 128, 255), (left.R, left.G, left.B));
                Assert.NotEqual((0, 128, 255), (right.R, right.G, right.B));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
            new HeadlessHost().Reset();
        }
    }
}
