namespace Desktop.Tests.UI;

/// <summary>Copies a test's screenshot to the folder named by FENNICK_KEEP_SCREENSHOTS, when set, so it can be looked at.</summary>
internal static class KeptScreenshots
{
    public static void Keep(string path, string name)
    {
        var folder = Environment.GetEnvironmentVariable("FENNICK_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder) || !File.Exists(path))
            return;
        Directory.CreateDirectory(folder);
        File.Copy(path, Path.Combine(folder, name), true);
    }
}
