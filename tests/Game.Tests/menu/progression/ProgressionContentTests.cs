/*
 * Compares the game's shipped progression tables with the backend's economy file, value by value.
 * Each test opens the real content through a GameContentScope, reads the JSON afresh and walks
 * both sides by index, so a failure points at data that differs and not at code. Entries the JSON
 * leaves out are read as the client's empty values: 0, -1 or an empty list. A change to either
 * side has to be made on the other as well.
 */
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Menu.Progression;

/// <summary>
/// The client's rank and level tables against the backend's rank and level sections: the backend recomputes every
/// level-up reward, so any difference between the two would roll every such level-up back.
/// </summary>
public sealed class ProgressionContentTests
{
    /// <summary>
    /// The names are the backend's JSON keys, and their positions are the client's kind numbers, in
    /// the forced unlock fields and in the nation item lists alike. Reordering them would compare
    /// one kind with another.
    /// </summary>
    private static readonly string[] s_Kinds = { "weapons", "helmets", "armor", "binoculars", "nations", "crest", "roles" };

    private static JObject Economy() => JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));

    /// <summary>
    /// Looks the field up by name, so the test does not depend on the order of the asset's fields.
    /// A missing value or one of another type throws here and does not pass as 0.
    /// </summary>
    private static long Long(MetaObject meta, EnumType type, string field) => ((LongValue)meta.Get(new EnumValue(type, type.IndexOf(field, false)))!).value;

    private static int Int(MetaObject meta, EnumType type, string field) => ((IntValue)meta.Get(new EnumValue(type, type.IndexOf(field, false)))!).value;

    [Fact]
    public void TheClientsRanksAndLevelsAreTheBackendsRanks()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var ranks = (JArray)Economy()["ranks"]!;
        var rankTable = scope.Asset<MetaObjectContainer>("RankTable");
        var levels = scope.Asset<MetaObjectContainer>("LevelTable");
        var rankFields = scope.Asset<EnumType>("RankFields");
        var levelFields = scope.Asset<EnumType>("LevelFields");
        var forcedFields = scope.Asset<EnumType>("ForcedUnlockFields");

        // Checked first, as the loop runs over the backend's ranks: a surplus client row would
        // otherwise go unnoticed.
        Assert.Equal((ranks.Count, ranks.Count), (rankTable.length, levels.length));
        for (int rank = 0; rank < ranks.Count; rank++)
        {
            var step = (JObject)ranks[rank];
            var level = levels[rank]!;
            // The backend stores running totals, while the client stores the total and the step.
            // Totals of 100 and 250 would need a second step of 150; the first rank is measured
            // from 0.
            long previous = rank == 0 ? 0 : Long(rankTable[rank - 1]!, rankFields, "TotalRequired");
            Assert.Equal((step.Value<long>("xp"), step.Value<long>("xp") - previous), (Long(rankTable[rank]!, rankFields, "TotalRequired"), Long(rankTable[rank]!, rankFields, "Required")));
            // Level names count from 1 and rows from 0, so row 0 must be named "1". The invariant
            // culture keeps the digits the same on any machine.
            Assert.Equal((rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), level.name);
            Assert.Equal((step["reward"]?.Value<long?>("gold") ?? 0, step["reward"]?.Value<long?>("diamond") ?? 0),
                (Long(level, levelFields, "Gold"), Long(level, levelFields, "Diamond")));
            var unlock = step["unlock"];
            // A rank without an unlock must read -1, 0, 0 on the client. The -1 is needed because
            // 0 is a real kind, weapons.
            Assert.Equal((unlock?.Value<int>("type") ?? -1, unlock?.Value<int?>("nation") ?? 0, unlock?.Value<int?>("order") ?? 0),
                (Int(level, levelFields, "ItemType"), Int(level, levelFields, "NationSelectOrder"), Int(level, levelFields, "Order")));
            for (int kind = 0; kind < s_Kinds.Length; kind++)
            {
                var names = ((StringArrayValue)level.Get(new EnumValue(forcedFields, kind))!).value;
                var backend = step["forced"]?[s_Kinds[kind]]?.Values<string>().ToArray() ?? [];
                // The order of the names counts as well, not just the set. The message gives the
                // level and kind, which a bare comparison would not.
                Assert.True(backend.SequenceEqual(names), $"level {level.name} forces other {s_Kinds[kind]}: {string.Join(", ", names)}");
            }
        }
    }

    [Fact]
    public void TheReconPeriodAndTheUnlockOrdersAreTheBackends()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var levels = (JObject)Economy()["levels"]!;
        var settings = scope.Asset<MetaObject>("LevelupSettings");
        var nationOrder = scope.Asset<MetaObjectContainerContainer>("NationUnlockOrder");
        var items = scope.Asset<MetaNationItemsContainer>("NationItems");
        var nations = scope.Asset<EnumType>("Nations");

        Assert.Equal(levels.Value<int>("recon"), Int(settings, scope.Asset<EnumType>("LevelupSettingFields"), "ReconPeriod"));
        // A list of lists: each inner one holds the nations of one opening step, and the order is
        // compared at both depths.
        var backendNations = ((JArray)levels["nations"]!).Select(l => l.Values<string>().ToArray()).ToArray();
        Assert.Equal(backendNations, Enumerable.Range(0, nationOrder.length).Select(i => nationOrder[i]!.data.Select(n => n!.name).ToArray()).ToArray());
        var backendItems = (JObject)levels["items"]!;
        // The loop below visits the client's nations, so without this check a nation known just to
        // the backend would be missed.
        Assert.Equal(items.m_Nations.Length, backendItems.Count);
        for (int nation = 0; nation < items.m_Nations.Length; nation++)
        {
            var lists = items[nation]!;
            // The client keys nations by index and the backend by name. The Nations enum
            // translates, so its order must match that of m_Nations.
            var named = (JObject)backendItems[nations.m_EnumValues[nation]]!;
            for (int kind = 0; kind < lists.length; kind++)
            {
                // A kind with no list on the client equals a kind left out of the JSON: both
                // become an empty array.
                var client = lists[kind]?.data.Select(m => m!.name).ToArray() ?? [];
                Assert.Equal(named[s_Kinds[kind]]?.Values<string>().ToArray() ?? [], client);
            }
        }
    }

    [Fact]
    public void EveryItemARankForcesIsInTheNationItemsOfItsKind()
    {
        // the forced unlock of a level looks each item up by kind: one missing there never gets its unlock rank
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var items = scope.Asset<MetaNationItemsContainer>("NationItems");
        // Starts after the asset is loaded, so the check at the end covers what is logged during
        // the lookups.
        using var log = Engine.Log.Capture();
        foreach (var step in (JArray)Economy()["ranks"]!)
        {
            // A rank that forces nothing has no such object and is passed over.
            foreach (var kind in (step["forced"] as JObject)?.Properties() ?? [])
            {
                foreach (var name in kind.Value.Values<string>())
                    Assert.True(items.Find(name!, Array.IndexOf(s_Kinds, kind.Name)) != null, $"{kind.Name} {name} is in no nation's list");
            }
        }
        // Finding the items is not enough: a lookup that succeeds but logs a warning or worse
        // fails the test too.
        Assert.DoesNotContain(log.Lines, l => l.level >= Engine.LogLevel.Warning);
    }
}
