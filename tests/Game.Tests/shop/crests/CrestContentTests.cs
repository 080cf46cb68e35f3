using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Shop.Crests;

/// <summary>
/// The crests the shops sell cost on the client what the backend charges: the player crests against the economy's
/// crest table, the squad crests for sale against the social rules (a difference would roll every purchase back).
/// </summary>
public sealed class CrestContentTests
{
    private static JObject Backend(string file) => JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", file)));

    private static (long Gold, long Diamond) Price(MetaObject crest, EnumType fields)
        => (((LongValue)crest.Get(new EnumValue(fields, 0))!).value, ((LongValue)crest.Get(new EnumValue(fields, 1))!).value);

    private static (long, long) Price(JToken? price) => (price?.Value<long?>("gold") ?? 0, price?.Value<long?>("diamond") ?? 0);

    [Fact]
    public void EveryCrestCostsWhatTheBackendCharges()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());

        var table = (JObject)Backend("economy.json")["purchases"]!["crest"]!;
        var player = scope.Asset<MetaObjectContainer>("PlayerCrests").m_Data;
        var fields = scope.Asset<EnumType>("CrestFields");
        Assert.Equal(table.Properties().Select(p => p.Name).Order(), player.Select(m => m.name).Order());
        foreach (var crest in player)
            Assert.Equal(Price(table[crest.name]!["price"]), Price(crest, fields));

        var forSale = (JObject)Backend("social.json")["squadCrests"]!;
        var squad = scope.Asset<MetaObjectContainer>("SquadCrests").m_Data;
        var squadFields = scope.Asset<EnumType>("SquadCrestFields");
        for (int i = 0; i < squad.Length; i++)
            Assert.Equal(Price(forSale[i.ToString(System.Globalization.CultureInfo.InvariantCulture)]), Price(squad[i], squadFields));
    }
}
