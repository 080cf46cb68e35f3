using Raylib_cs;

namespace Desktop;

public static class Screenshot
{
    /// <summary>Saves what has been drawn so far this frame. TakeScreenshot is not used: it drops the directory.</summary>
    public static bool Save(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, path);
            if (!ok)
                Console.Error.WriteLine($"Screenshot::Save could not write {path}");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
