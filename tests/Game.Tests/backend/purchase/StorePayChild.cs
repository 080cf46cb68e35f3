using System.Diagnostics;
using Platform.Purchasing;

namespace Game.Tests.Backend.Purchase;

/// <summary>
/// A second process that pays for one product with an hour's delay on every message and then waits: the test kills
/// it once store-pending.json holds the purchase, that is between writing the file and sending the purchase message.
/// </summary>
public static class StorePayChild
{
    public const string Command = "store-pay";

    public static int Run(string[] args)
    {
        if (args.Length != 4 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: {Command} <data directory> <player directory> <products file>");
            return 2;
        }
        Engine.Log.consoleEnabled = false;
        var products = StoreProduct.Load(args[3]);
        using var store = new LocalStore(new LocalStoreOptions
        {
            DataDirectory = args[1], PlayerDirectory = args[2], Products = products, Delay = TimeSpan.FromHours(1),
        });
        store.Init(products.Select(p => p.ProductId).ToList(), new RecordingPurchasingHandler());
        store.Buy(1);
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    internal static void RunAndKill(string data, string player, string products, string pendingFile)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { typeof(StorePayChild).Assembly.Location, Command, data, player, products })
            start.ArgumentList.Add(argument);
        using var child = Process.Start(start)!;
        try
        {
            var end = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(pendingFile) && !child.HasExited && DateTime.UtcNow < end)
                child.WaitForExit(20);
            Assert.True(File.Exists(pendingFile), "the child never wrote the purchase: " + (child.HasExited ? child.StandardError.ReadToEnd() : "timed out"));
        }
        finally
        {
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }
}
