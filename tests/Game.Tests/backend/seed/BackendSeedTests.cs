/*
 * Checks that the content shipped for the embedded backend is consistent with itself and with the
 * game's types. Both tests read files from the backend folder under the root that ContentRoot.Find
 * returns, so they exercise the real content and not fixtures. The first follows references inside
 * the seed document, and the second checks names in config.json against the nation enum and the
 * seed's locations.
 */
using System.Globalization;
using Engine.Content;
using Fennick.Backend;
using Fennick.VarnexData;

namespace Game.Tests.Backend.Seed;

/// <summary>The embedded backend's seed document (content/backend/) is a player document the game reads whole.</summary>
public class BackendSeedTests
{
    private static string Read(string name)
    {
        var root = ContentRoot.Find();
        Assert.NotNull(root);
        return File.ReadAllText(Path.Combine(root, "backend", name));
    }

    /// <summary>
    /// The seed must unlock one nation, and each equipped id must exist as a key in its own item
    /// map, otherwise a new player would start with gear they do not own.
    /// </summary>
    [Fact]
    public void TheSeedDocumentReadsAsAPlayerDocumentWithWhatANewPlayerNeeds()
    {
        Assert.True(BackendJson.TryDeserialize<PlayerDocument>(Read("seed-document.json"), out var document));

        Assert.True(document.gold > 0);
        var nation = Assert.Single(document.nations!.unlockOrder!);
        // The comparison relies on the numeric order of EPurchaseState, so reordering its members
        // would change what passes.
        Assert.True(document.nations.unlocks![nation].pst >= Fennick.Configs.Items.EPurchaseState.Unlocked);
        var equipped = document.equipped![nation];
        Assert.True(document.weapons!.ContainsKey(equipped.weapons!));
        Assert.True(document.helmets!.ContainsKey(equipped.helmets!));
        Assert.True(document.armor!.ContainsKey(equipped.armor!));
        Assert.True(document.binoculars!.ContainsKey(equipped.binoculars!));
        Assert.True(document.locations![document.mtchStp!.loc!].pst >= Fennick.Configs.Items.EPurchaseState.Unlocked);
        Assert.Equal(document.eqpcnsm!.ammo, Assert.Single(document.ammo!.Keys));
    }

    [Fact]
    public void TheBackendRulesNameOnlyNationsOfTheGameAndLocationsOfTheSeed()
    {
        var config = Newtonsoft.Json.Linq.JObject.Parse(Read("config.json"));
        Assert.True(BackendJson.TryDeserialize<PlayerDocument>(Read("seed-document.json"), out var document));

        // The second argument of Assert.True names the offending entry when one fails.
        Assert.All(config["nations"]!.Values<string>(), n => Assert.True(Enum.TryParse<ENationType>(n, out _), n));
        Assert.All(config["bonusMap"]!["locations"]!.Values<string>(), l => Assert.True(document.locations!.ContainsKey(l!), l));
        // Bonus property names must parse as integers from 0 to 11, both ends included.
        Assert.All(((Newtonsoft.Json.Linq.JObject)config["bonuses"]!).Properties(), p => Assert.InRange(int.Parse(p.Name, CultureInfo.InvariantCulture), 0, 11));
    }
}
