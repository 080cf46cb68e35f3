using System.Runtime.CompilerServices;

namespace Desktop.Tests;

internal static class TestDataFolder
{
    // The desktop writes its log and settings to the data directory: keep tests out of the user's own.
    [ModuleInitializer]
    internal static void Use()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"fennick-desktop-tests-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        Engine.Application.SetDataPath(dir);
    }
}
