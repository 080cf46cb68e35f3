using Desktop.Tests.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The window can be resized, and the menu's canvas follows the new size in the next frames.</summary>
public class WindowResizeTests
{
    [Fact]
    public void AResizedWindowIsFollowedByTheMenusCanvas()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fennick-resize-{Guid.NewGuid():N}.png");
        new HeadlessHost().Reset();
        bool resizable = false;
        bool asked = false;
        (int Width, int Height) canvas = default;
        DesktopApp.holdLastFrame = () =>
        {
            // the menu is up: ask the window system for another size, then hold until the canvas has it
            if (SceneObject.Find("MainMenuCanvas")?.transform is not Engine.RectTransform rect)
                return true;
            if (!asked)
            {
                resizable = Raylib.IsWindowState(ConfigFlags.ResizableWindow);
                Raylib.SetWindowSize(800, 600);
                asked = true;
                return true;
            }
            canvas = ((int)MathF.Round(rect.rect.width), (int)MathF.Round(rect.rect.height));
            return Screen.width != 800 || Screen.height != 600 || canvas.Height != 720;
        };
        try
        {
            int rc = Program.Main(["--frames", "5", "--hidden", "--width", "640", "--height", "360", "--screenshot", path]);
            Assert.Equal(0, rc);
            Assert.True(resizable, "the window is not resizable");
            // the canvas scales to the height: 720 reference pixels high, as wide as 800 x 600 makes them
            Assert.Equal((960, 720), canvas);
            var image = RgbaImage.Load(path);
            Assert.Equal((800, 600), (image.width, image.height));
            // the navigation bar along the bottom reaches the new right edge
            Assert.InRange(image.Grey(797, 590) - image.Grey(400, 590), -40, 40);
        }
        finally
        {
            DesktopApp.holdLastFrame = null;
            File.Delete(path);
            new HeadlessHost().Reset();
        }
    }
}
