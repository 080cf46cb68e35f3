/*
 * Checks that a nation's equipped objects are looked up from the item names held in its string
 * slots. The test wires two nations with their own name slots, object events, weapon list and item
 * catalogue, then calls UpdateAllItems to turn names into objects. It ends with the opposite
 * direction, where UpdateWeapon sets an object and the name follows.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using SOEvents;

namespace Game.Tests.Backend.State;

public class EquippedItemObjectTests
{
    [Fact]
    public void EachNationsObjectsFollowItsNameSlotsAndAnUnknownNameLeavesNone()
    {
        var usaRifle = ConfigAsset.Create<WeaponUpgradeContainer>("rifle_usa");
        var gerRifle = ConfigAsset.Create<WeaponUpgradeContainer>("rifle_ger");
        var weapons = ConfigAsset.Create<WeaponContainer>();
        // The outer position is the nation and the inner list holds that nation's weapons.
        weapons.m_Items = [new WeaponContainer.Element { m_Items = [usaRifle] }, new WeaponContainer.Element { m_Items = [gerRifle] }];
        var helmet = ConfigAsset.Create<MetaObject>("helmet_usa");
        var helmets = ConfigAsset.Create<MetaObjectContainer>();
        helmets.Initialize([helmet]);
        var catalogue = ConfigAsset.Create<MetaNationItemsContainer>();
        // The helmet container sits at position 1 to match name slot 1. Position 0 stays empty
        // because the rifle in slot 0 is found through m_WeaponContainer instead.
        catalogue.m_Nations =
        [
            new ItemContainer { m_Items = [ConfigAsset.Create<MetaObjectContainer>(), helmets, ConfigAsset.Create<MetaObjectContainer>(), ConfigAsset.Create<MetaObjectContainer>()] },
            new ItemContainer { m_Items = [.. Enumerable.Range(0, 4).Select(_ => ConfigAsset.Create<MetaObjectContainer>())] },
        ];
        var names = Enumerable.Range(0, 2).Select(_ =>
        {
            var slots = ConfigAsset.Create<StringEventContainer>();
            slots.Initialize(Enumerable.Range(0, 4).Select(_ => ConfigAsset.Create<StringEvent>()).ToArray());
            return slots;
        }).ToArray();
        var events = Enumerable.Range(0, 2).Select(_ => new PlayerEquippedItemObjectEvents.NationEquippedItemEvents
        {
            m_WeaponEvent = ConfigAsset.Create<WeaponUpgradeContainerEvent>(),
            m_EquipmentEvent = Enumerable.Range(0, 4).Select(_ => ConfigAsset.Create<MetaObjectEvent>()).ToArray(),
        }).ToArray();
        var equipped = ConfigAsset.Create<PlayerEquippedItemObjectEvents>();
        equipped.m_NationEquippedItemEvents = events;
        equipped.m_NationEquipmentStringContainers = names;
        equipped.m_MetaNationItemsContainer = catalogue;
        equipped.m_WeaponContainer = weapons;
        // Nation 1 starts with a rifle so that the null asserted after the update proves an
        // unknown name clears the old object.
        events[1].m_WeaponEvent.value = gerRifle;
        names[0][0].value = "rifle_usa";
        names[0][1].value = "helmet_usa";
        names[1][0].value = "rifle_nobody";

        equipped.UpdateAllItems();

        Assert.Same(usaRifle, equipped.GetWeapon(0));
        Assert.Same(helmet, equipped.GetEquipment(0, 1));
        Assert.Null(equipped.GetWeapon(1));
        Assert.Null(equipped.GetEquipment(1, 1));
        equipped.UpdateWeapon(1, gerRifle);
        // Slot 0 held rifle_nobody before, so reading rifle_ger shows that UpdateWeapon replaced
        // the name too.
        Assert.Equal("rifle_ger", equipped.GetEquippedItemName(1, 0));
    }
}
