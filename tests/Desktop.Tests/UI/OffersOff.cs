using System.Runtime.CompilerServices;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>
/// Keeps the special offer out of the window tests: no "nextoffer" goes out, so no offer popup opens by itself over
/// the screens other tests click and read. A test of the offer itself lets it run for its own starts of the game.
/// </summary>
internal static class OffersOff
{
    private static readonly Action<Action<int>, bool, Action> s_Real = SpecialOffer.s_SendNextOffer;

    // taken before the first switch, whichever member comes first
    static OffersOff()
    {
    }

    // Before any test of this assembly starts the game; the test assembly is no library others load.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void KeepOff()
    {
        SpecialOffer.s_SendNextOffer = static (_, _, _) => { };
        VarnexOfferOpenRequest.s_OpensByItself = false;
    }

    /// <summary>The offer asks the backend again until the result is disposed.</summary>
    public static IDisposable Allow()
    {
        SpecialOffer.s_SendNextOffer = s_Real;
        VarnexOfferOpenRequest.s_OpensByItself = true;
        return new Off();
    }

    /// <summary>
    /// For a desktop in a process of its own: a copy of the content under <paramref name="folder"/> in which offers
    /// may not be shown, for its <c>FENNICK_CONTENT</c>.
    /// </summary>
    public static string ContentWithout(string folder)
    {
        var source = Engine.Content.ContentRoot.Find()!;
        var copy = Path.Combine(folder, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var offers = Path.Combine(copy, "assets", "shop", "offers.json");
        var assets = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(offers));
        assets.Children<Newtonsoft.Json.Linq.JObject>().Single(a => (string?)a["name"] == "OfferShowingEnabled")["m_RuntimeValue"] = false;
        File.WriteAllText(offers, assets.ToString());
        // nor does the event shop open by itself
        var logic = Path.Combine(copy, "prefabs", "Liveops", "LiveopLogic.json");
        var tree = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(logic));
        tree["components"]!.Children<Newtonsoft.Json.Linq.JObject>().Single(c => (string?)c["type"] == nameof(VarnexOfferOpenRequest))["enabled"] = false;
        File.WriteAllText(logic, tree.ToString());
        return copy;
    }

    private sealed class Off : IDisposable
    {
        public void Dispose() => KeepOff();
    }
}
