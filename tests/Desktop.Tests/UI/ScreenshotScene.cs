using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.UI;

/// <summary>A canvas with a full-screen backdrop, and a run of the desktop that saves and reads back one screenshot.</summary>
internal static class ScreenshotScene
{
    public static SceneObject Canvas(Engine.Color backdrop)
    {
        new HeadlessHost().Reset();
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var back = new SceneObject("Backdrop", typeof(RectTransform));
        var rect = (RectTransform)back.transform;
        rect.SetParent(canvas.transform, false);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        back.AddComponent<Engine.UI.Image>().color = backdrop;
        return canvas;
    }

    /// <summary>Runs the desktop a few frames with the given options and hands the screenshot's pixels to check.</summary>
    public static void Capture(string keptName, string[] options, Action<Func<int, int, (int, int, int)>> check)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fennick-{Path.GetFileNameWithoutExtension(keptName)}-{Guid.NewGuid():N}.png");
        try
        {
            var rc = Program.Main(new[] { "--frames", "3", "--hidden" }.Concat(options).Concat(new[] { "--screenshot", path }).ToArray());
            Assert.Equal(0, rc);
            KeptScreenshots.Keep(path, keptName);
            var image = Raylib.LoadImage(path);
            try
            {
                check((x, y) =>
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    return (c.R, c.G, c.B);
                });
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
