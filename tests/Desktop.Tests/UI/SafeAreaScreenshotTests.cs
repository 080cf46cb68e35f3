/*
 * Simulates a screen with a notch of 60 px on either side and checks that a panel with a
 * SafeAreaFitter keeps out of both. The panel is built inactive and a helper on the canvas
 * switches it on in the first frame; the picture is then sampled close to each edge.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;

namespace Desktop.Tests.UI;

public class SafeAreaScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;
    private const int Notch = 60;

    // Turns the panel on in the first frame, after the desktop has set the simulated safe area.
    private sealed class ActivateInFirstFrame : SceneComponent
    {
        public SceneObject? target;

        protected override void Update()
        {
            target?.SetActive(true);
            // One activation is enough, so the component stops its own updates.
            enabled = false;
        }
    }

    [Fact]
    public void APanelFittedToTheSafeAreaLeavesTheNotchesFree()
    {
        var canvas = ScreenshotScene.Canvas(new Engine.Color(0.2f, 0.2f, 0.2f, 1f));

        var panel = new SceneObject("SafePanel", typeof(RectTransform));
        panel.SetActive(false);
        var rect = (RectTransform)panel.transform;
        rect.SetParent(canvas.transform, false);
        // With no size of its own, the panel covers just what its anchors span.
        rect.sizeDelta = Vector2.Zero;
        panel.AddComponent<Engine.UI.Image>().color = new Engine.Color(0f, 0.6f, 0.4f, 1f);
        panel.AddComponent<SafeAreaFitter>().m_SafeAreaSave = ConfigAsset.Create<SafeAreaSave>();
        // Sits on the active canvas, because a component on the inactive panel would get no update
        // to wake it.
        canvas.AddComponent<ActivateInFirstFrame>().target = panel;

        ScreenshotScene.Capture("safe-area-notch.png",
            new[] { "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture), "--notch", Notch.ToString(CultureInfo.InvariantCulture) },
            At =>
            {
                var green = (0, 153, 102);
                var dark = (51, 51, 51);
                // The panel must span x = 60 to 580; samples 3 px either side of both edges, near
                // top, middle and bottom, catch a shift of a few pixels.
                foreach (var y in new[] { 5, Height / 2, Height - 5 })
                {
                    Assert.Equal(dark, At(Notch - 3, y));
                    Assert.Equal(green, At(Notch + 3, y));
                    Assert.Equal(green, At(Width - Notch - 3, y));
                    Assert.Equal(dark, At(Width - Notch + 3, y));
                }
            });
    }
}
