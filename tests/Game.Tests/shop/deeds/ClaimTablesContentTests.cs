/*
 * Checks that the content tables the menu reads hold the same numbers as the backend's
 * economy.json. One test walks the achievements with their levels and rewards, the other the deeds
 * with their goals and the three daily tables. Both read the JSON parsed once into s_Economy. Each
 * opens a GameContentScope first, because Key and the tests look their tables up in
 * ContentSystem.assets.
 */
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Shop.DeedWindow;

/// <summary>What the menu shows for achievements and deeds is what the backend pays: the repository's two tables agree.</summary>
public sealed class ClaimTablesContentTests
{
    /// <summary>
    /// Parsed when the type initializes, so a content root or file that cannot be found fails both
    /// tests before their bodies run.
    /// </summary>
    private static readonly JObject s_Economy = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));

    /// <summary>
    /// Turns a field name into its position in the enum. A name the enum lacks gives position -1
    /// here, not an exception.
    /// </summary>
    private static EnumValue Key(string type, string name)
    {
        var keys = ContentSystem.assets.Find<EnumType>(type)!;
        return new EnumValue(keys, Array.IndexOf(keys.m_EnumValues, name));
    }

    [Fact]
    public void EveryBackendAchievementHasItsEventLevelsAndRewardsInTheMenu()
    {
        using var scope = new GameContentScope("", root: ContentRoot.Find());
        var bases = ContentSystem.assets.Find<MetaObjectContainer>("AchievementBase")!;
        var levels = ContentSystem.assets.Find<MetaObjectContainer>("AchievementLevelList")!;
        var achievements = (JObject)s_Economy["achievements"]!;
        // Together with the lookup by name below, the equal count catches an achievement that only
        // the backend has.
        Assert.Equal(achievements.Count, bases.length);
        for (int i = 0; i < bases.length; i++)
        {
            var backend = (JObject)achievements[bases[i].name]!;
            Assert.Equal(backend.Value<int>("event"), ((IntValue)bases[i].Get(Key("AchievementFields", "Tracker"))!).value);
            // Levels are paired with the base by index, while the backend entry is found by name,
            // so the two menu tables must keep the same row order.
            var shown = (MetaContainer)levels[i].value!;
            var paid = (JArray)backend["levels"]!;
            Assert.Equal(paid.Count, shown.lenght);
            int currency = ((IntValue)bases[i].Get(Key("AchievementFields", "Currency"))!).value;
            for (int l = 0; l < paid.Count; l++)
            {
                Assert.Equal(paid[l].Value<int>("goal"), ((IntValue)shown[l]!.Get(Key("AchievementFields", "TrackerCount"))!).value);
                var reward = (JObject)paid[l]["reward"]!;
                // Currency 0 reads the gold amount and any other value the diamonds. The menu
                // keeps a float, and the cast drops any fraction before comparing.
                Assert.Equal(reward.Value<long>(currency == 0 ? "gold" : "diamond"), (long)((FloatValue)shown[l]!.Get(Key("AchievementFields", "RewardValue"))!).value);
            }
        }
    }

    [Fact]
    public void EveryBackendDeedHasItsTypeAndGoalAndTheDailyTablesAreTheBackends()
    {
        using var scope = new GameContentScope("", root: ContentRoot.Find());
        var list = ContentSystem.assets.Find<MetaObjectContainer>("DeedList")!;
        var deeds = (JObject)s_Economy["deeds"]!;
        foreach (var (id, raw) in (JObject)deeds["list"]!)
        {
            var deed = list.Find(id);
            Assert.NotNull(deed);
            Assert.Equal(raw!.Value<int>("type"), ((IntValue)DeedsWindow.Read(deed, Key("DeedFields", "Type"))!).value);
            // A deed without a tier in the backend is checked at tier 0. The goal goes through
            // DeedsUpdate.Target, so the game's own lookup is tested along with the table.
            var slot = new Deeds.DeedSlotData { id = int.Parse(id, System.Globalization.CultureInfo.InvariantCulture), tier = raw.Value<int?>("tier") ?? 0 };
            Assert.Equal(raw.Value<int>("goal"), DeedsUpdate.Target(list, Key("DeedFields", "Count"), slot));
        }
        foreach (var (name, column) in new[] { ("GoldTaskDaily", "goldTask"), ("DiamondTaskDaily", "diamondTask"), ("DiamondDaily", "shuffle") })
        {
            var table = ContentSystem.assets.Find<MetaObjectContainer>(name)!;
            var backend = deeds["daily"]![column]!.Values<long>().ToArray();
            // Compares whole sequences, so a missing, extra or reordered row fails as well as a
            // wrong value.
            Assert.Equal(backend, Enumerable.Range(0, table.length).Select(r => ((LongValue)table[r].Get(Key("DeedFields", "MinValue"))!).value));
        }
    }
}
