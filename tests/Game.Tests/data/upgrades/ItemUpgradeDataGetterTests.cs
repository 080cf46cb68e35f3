/*
 * Checks that one getter gathers the running deliveries from four progress assets (weapon, armor,
 * helmet, binocular) into a single list sorted by time left. The clock is fixed first, the getter
 * is wired with progress and display data, and the result is compared as pairs of time left and
 * shown name. Names come from a localization dictionary, which must be loaded before the getter is
 * asked.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Game.Tests.Events;
using static Game.Tests.Data.Upgrades.UpgradeAssets;

namespace Game.Tests.Data.Upgrades;

public class ItemUpgradeDataGetterTests
{
    private const long Now = 9_000_000;

    [Fact]
    public void RunningDeliveriesOfAllKindsComeSoonestFirstUnderTheirLocalizedNames()
    {
        using var scope = new GameContentScope("localization");
        var phrases = scope.Asset<Dictionary>("TestPhrases");
        // The dictionary is only ready after some frames have run, so the host is stepped before
        // any phrase is looked up.
        scope.host.StepFrames(3);
        Assert.True(phrases.Ready());
        FixedClock.Install(Now);

        var fields = DataAssets.Enum("Fields", "Name");
        var nameKey = new EnumValue(fields, 0);
        MetaObject Named(string asset, int phrase) => DataAssets.Meta(asset,
            DataAssets.Linked(new EnumLinkedData(fields, new PhraseIdValue { value = new PhraseId(phrases, phrase) })));
        MetaObjectContainerContainer Nest(params MetaObjectContainer[] lists)
        {
            var nest = ConfigAsset.Create<MetaObjectContainerContainer>();
            nest.m_Data = lists;
            return nest;
        }

        // h_1 ended one tick before Now and must drop out. a_1 sits in two nested lists with
        // different phrases, and the earlier list wins, giving "Play".
        var getter = new SceneObject("notices").AddComponent<ItemUpgradeDataGetter>()
            .Set("m_WeaponUpgrades", Progress("W", Item("w_1", new[] { (2, Now + 500), (0, 0L) }), Item("w_unknown", new[] { (1, Now + 50) })))
            .Set("m_ArmorUpgrades", Progress("A", Item("a_1", new[] { (1, Now + 300) })))
            .Set("m_HelmetUpgrades", Progress("H", Item("h_1", new[] { (1, Now - 1) })))
            .Set("m_BinocularUpgrades", Progress("B", Item("b_1", new[] { (1, Now + 100) })))
            .Set("m_WeaponDisplayData", DataAssets.Metas(Named("w_1", 0)))
            .Set("m_ArmorData", Nest(DataAssets.Metas(), DataAssets.Metas(Named("a_1", 1)), DataAssets.Metas(Named("a_1", 0))))
            .Set("m_HelmetData", Nest())
            .Set("m_BinocularData", Nest(DataAssets.Metas(Named("b_1", 0))))
            .Set("m_NameEnum", nameKey);

        var items = getter.GetSortedUpgradingItems();

        // w_unknown has no display entry, so its raw key serves as the name.
        Assert.Equal(new[] { (50L, "w_unknown"), (100L, "Main menu"), (300L, "Play"), (500L, "Main menu") },
            items.Select(i => (i.timeLeft, i.itemName)));
    }
}
