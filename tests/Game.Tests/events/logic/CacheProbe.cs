using System.Globalization;
using Engine;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Logic;

/// <summary>
/// Entry point of the test assembly when run as a program (<c>dotnet Game.Tests.dll cache-probe file culture name</c>): a
/// second run that loads a long cache from the settings file under its own culture and prints the value. The test runner
/// never calls it.
/// </summary>
public static class CacheProbe
{
    public const string Command = "cache-probe";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Game.Tests.Backend.Purchase.StorePayChild.Command)
            return Game.Tests.Backend.Purchase.StorePayChild.Run(args);
        if (args.Length != 4 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: {Command} <file> <culture> <channel name>");
            return 2;
        }
        Log.consoleEnabled = false;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(args[2]);
        _ = new HeadlessHost();
        StoredSettings.UseFile(args[1]);
        var channel = Channel<LongEvent, long>(0);
        channel.name = args[3];
        Make<LongCaching>(("m_Event", channel));
        Console.WriteLine(channel.value.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
