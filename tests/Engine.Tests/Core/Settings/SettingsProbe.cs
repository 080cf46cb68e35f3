using Engine;

namespace Engine.Tests.Core.Settings;

/// <summary>
/// Entry point of the test assembly when run as a program (<c>dotnet Engine.Tests.dll settings-probe ...</c>), so a test can
/// check stored settings from a second process. The test runner never calls it.
/// </summary>
public static class SettingsProbe
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "settings-probe")
        {
            Console.Error.WriteLine("usage: settings-probe <file> (write | read key...)");
            return 2;
        }
        Log.consoleEnabled = false;
        StoredSettings.UseFile(args[1]);
        if (args.Length > 2 && args[2] == "write")
        {
            StoredSettings.SetInt("probe.int", 7);
            StoredSettings.SetFloat("probe.float", 2.5f);
            StoredSettings.SetString("probe.string", "from the probe");
            StoredSettings.Save();
            StoredSettings.SetInt("probe.unsaved", 1);
            return 0;
        }
        if (args.Length > 2 && args[2] == "save-loop")
        {
            SaveLoop();
            return 0;
        }
        for (var i = 3; i < args.Length; i++)
        {
            var key = args[i];
            var value = StoredSettings.HasKey(key)
                ? $"{StoredSettings.GetInt(key, int.MinValue)}|{StoredSettings.GetFloat(key, float.NaN).ToString(System.Globalization.CultureInfo.InvariantCulture)}|{StoredSettings.GetString(key, "<none>")}"
                : "<missing>";
            Console.WriteLine($"{key}={value}");
        }
        return 0;
    }

    public const int LoopKeys = 8;
    public const int LoopPadding = 4 << 20;

    /// <summary>The value every key holds after save number <paramref name="generation"/> (large, so a save takes a while).</summary>
    public static string LoopValue(int generation, int key) =>
        key == 0 ? $"{generation}:{new string('x', LoopPadding)}:{generation}" : $"generation {generation}";

    // saves until killed, telling the parent after each save; bounded so a lost parent cannot leave it running
    private static void SaveLoop()
    {
        for (var generation = 1; generation <= 10_000; generation++)
        {
            for (var k = 0; k < LoopKeys; k++)
            {
                StoredSettings.SetString($"loop.{k}", LoopValue(generation, k));
            }
            StoredSettings.Save();
            Console.WriteLine($"saved {generation}");
            Console.Out.Flush();
        }
    }
}
