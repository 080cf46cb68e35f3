/*
 * Draws one RadialImage through the screenshot run and samples single pixels to prove which pins a
 * half-full ring shows. The dial is built while inactive, given its fields, then switched on, and
 * Capture hands the finished picture to a callback that does the checks. The sampled positions
 * follow from the ring's geometry, so window size, dial size, pin size and radius have to change
 * together.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;

namespace Desktop.Tests.UI;

public class RadialImageScreenshotTests
{
    private const int Width = 400;
    private const int Height = 400;
    private const float RingRadius = 120f;

    [Fact]
    public void ATwelvePinRingAtHalfShowsTheFirstSixPins()
    {
        var canvas = ScreenshotScene.Canvas(new Engine.Color(0.1f, 0.1f, 0.15f, 1f));

        // a 300 px square: radius 1 and pins of 0.5 × 0.25 give a scale of 120 px per unit
        var dial = new SceneObject("Dial", typeof(RectTransform));
        dial.SetActive(false);
        var dialRect = (RectTransform)dial.transform;
        dialRect.SetParent(canvas.transform, false);
        dialRect.sizeDelta = new Vector2(300, 300);
        var pin = new Engine.Texture2D(8, 4);
        pin.Fill(new Color32(255, 255, 255, 255));
        pin.Apply();
        var ring = dial.AddComponent<RadialImage>();
        ring.color = new Engine.Color(1f, 0.6f, 0f, 1f);
        ring.sprite = Sprite.Create(pin);
        ring.pinSize = new Vector2(0.5f, 0.25f);
        ring.radius = 1f;
        ring.pinCount = 12;
        ring.maxAngle = 360f;
        // The flag is a non-public field, so it is set by reflection: renaming m_Fill still
        // compiles, but GetField then returns null and the test throws here.
        typeof(RadialImage).GetField("m_Fill", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(ring, true);
        ring.progress = 0.5f;
        dial.SetActive(true);

        ScreenshotScene.Capture("radial-12-pins-half.png", new[] { "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture) }, pixel =>
        {
            (int, int, int) At(float degrees, float radius)
            {
                // Picture rows count downwards, hence the minus before the sine: 90 degrees at
                // radius 120 reads pixel (200, 80), above the centre.
                float r = degrees * MathF.PI / 180f;
                return pixel((int)MathF.Round(Width / 2f + radius * MathF.Cos(r)), (int)MathF.Round(Height / 2f - radius * MathF.Sin(r)));
            }
            var orange = (255, 153, 0);
            var dark = (26, 26, 38);
            // pins 0 to 5 stand at 0, 30, …, 150 degrees, counter-clockwise from the right
            foreach (var degrees in new[] { 0f, 30f, 60f, 90f, 120f, 150f })
                Assert.Equal(orange, At(degrees, RingRadius));
            // 15 and 105 degrees fall between two lit pins, so a solid arc would fail here
            // although it passes the orange checks.
            foreach (var degrees in new[] { 180f, 210f, 240f, 270f, 300f, 330f, 15f, 105f })
                Assert.Equal(dark, At(degrees, RingRadius));
            Assert.Equal(dark, At(0f, 0f));
            Assert.Equal(dark, At(90f, RingRadius + 40f));
        });
    }
}
