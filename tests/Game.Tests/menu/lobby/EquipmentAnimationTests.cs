/*
 * Checks how equipment ids become skeleton animations and skins on a lobby model. The constructor
 * builds a skeleton whose animations each put one attachment on one slot; Model wires an
 * EquipmentAnimationPlayer to the id channels and, unless told otherwise, wakes it. Tests write
 * ids to the channels and look at the animation on a track, the skin, and the attachment a slot
 * shows. Each piece of equipment has its own track, so one can change without disturbing the
 * others.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Lobby;

public sealed class EquipmentAnimationTests : IDisposable
{
    /// <summary>
    /// Animation track numbers; track 1 holds Idle. Helmet and Camo are also the positions of their
    /// tables in the m_ItemsData array that Model passes.
    /// </summary>
    private const int Armor = 2, Helmet = 3, Weapon = 4, Camo = 5;

    private readonly HeadlessHost m_Host = new();
    private readonly EnumType m_Fields = LobbyKit.Fields("Address", "CamoType", "CamoStrength");
    private readonly StringEvent m_Weapon = ConfigAsset.Create<StringEvent>();
    private readonly StringEvent m_Helmet = ConfigAsset.Create<StringEvent>();
    private readonly StringEvent m_Armor = ConfigAsset.Create<StringEvent>();
    private readonly StringEvent m_Camo = ConfigAsset.Create<StringEvent>();
    private readonly StringEventContainer m_Equipment = ConfigAsset.Create<StringEventContainer>();
    private readonly SkeletonData m_Data = ConfigAsset.Create<SkeletonData>("Starter_USA");

    public EquipmentAnimationTests()
    {
        // The player finds a channel by its position, so the order is fixed: weapon, helmet,
        // armour. The replacement container in the last test follows it too.
        m_Equipment.m_Data = new[] { m_Weapon, m_Helmet, m_Armor };
        // Only the body has an attachment of its own at setup, so an empty name on any other slot
        // means that no animation is filling it.
        var slots = new[] { "cloak", "body", "armor", "helmet", "weapon" }.Select(s => new SkeletonSlotData(s, "root", s == "body" ? "body" : "")).ToArray();
        SkinAttachment Shape(string slot, string name) => new(slot, name, "", 10, 10);
        // The one key at time 0 sets the attachment as soon as the animation is applied, so a test
        // can read the slot without stepping a frame.
        SkeletonAnimation Shows(string name, string slot, string attachment) =>
            new(name, 1f, slots: new[] { new SlotTimeline(slot, new[] { new AttachmentKey(0f, attachment) }) });
        m_Data.Set(new[] { new SkeletonBoneData("root") }, slots,
            new[]
            {
                new SkeletonSkin("default", Shape("helmet", "m1"), Shape("helmet", "m1_ghillie"), Shape("weapon", "rifle"), Shape("armor", "vest"),
                    Shape("cloak", "camo"), Shape("cloak", "ghillie")),
                new SkeletonSkin("Skin_1", Shape("body", "body")), new SkeletonSkin("FOREST", Shape("body", "body")), new SkeletonSkin("SNOW", Shape("body", "body")),
            },
            new[]
            {
                new SkeletonAnimation("Idle", 2f), Shows("Helmet_M1", "helmet", "m1"), Shows("Helmet_M1_Ghillie", "helmet", "m1_ghillie"),
                Shows("usa_rifle 01", "weapon", "rifle"), Shows("usa_armor_01", "armor", "vest"), Shows("CAMO", "cloak", "camo"), Shows("GHILLIE", "cloak", "ghillie"),
            });
    }

    public void Dispose() => m_Host.Reset();

    private MetaObjectContainer Items(params MetaObject[] entries)
    {
        var items = ConfigAsset.Create<MetaObjectContainer>();
        items.m_Data = entries;
        return items;
    }

    private MetaObject Camouflage(string id, int type, int strength) => LobbyKit.Meta(id, m_Fields, null, LobbyKit.Int(type), LobbyKit.Int(strength));

    private (EquipmentAnimationPlayer Player, SkeletonGraphic Graphic) Model(bool activate = true)
    {
        // The address has a space while the animation is called Helmet_M1, so the test fails
        // unless spaces become underscores.
        var helmets = Items(LobbyKit.Meta("usa_helmet_01", m_Fields, LobbyKit.Text("Helmet M1")));
        // The numbers are type and strength. Type picks the skin, 1 for FOREST and 3 for SNOW, and
        // strength picks the cloak, 1 for CAMO and 2 for GHILLIE. The model has no skin for type
        // 2, and type 9 lies outside the tables.
        var camouflages = Items(Camouflage("camo_forest", 1, 1), Camouflage("camo_ghillie", 3, 2), Camouflage("camo_desert", 2, 1), Camouflage("camo_odd", 9, 1));
        var enums = new EquipmentAnimationPlayer.EnumValues
        {
            m_Address = LobbyKit.Key(m_Fields, 0), m_CamoType = LobbyKit.Key(m_Fields, 1), m_CamoStrength = LobbyKit.Key(m_Fields, 2),
        };
        var obj = UiKit.Inactive("Starter_USA");
        var graphic = obj.AddComponent<SkeletonGraphic>().Set("m_SkeletonData", m_Data);
        // Tables are given only for helmets and camouflages. Weapon and armour ids are animation
        // names themselves, so their places stay null.
        var player = obj.AddComponent<EquipmentAnimationPlayer>().Set("m_EquipmentContainer", m_Equipment).Set("m_Camo", m_Camo)
            .Set("m_ItemsData", new MetaObjectContainer?[] { null, null, null, helmets, null, camouflages }).Set("m_Enums", enums);
        if (activate)
            obj.SetActive(true);
        return (player, graphic);
    }

    private static string? Track(SkeletonGraphic graphic, int track) => graphic.animationState!.GetCurrent(track)?.animation.name;

    private static string Shown(SkeletonGraphic graphic, string slot) => graphic.skeleton!.FindSlot(slot)!.attachmentName;

    [Theory]
    [InlineData("", "Helmet_M1", "Skin_1", null)]
    [InlineData("camo_forest", "Helmet_M1", "FOREST", "CAMO")]
    [InlineData("camo_ghillie", "Helmet_M1_Ghillie", "SNOW", "GHILLIE")]
    public void TheHelmetTakesItsAddressWithUnderscoresAndTheGhillieMarkOnlyUnderAGhillie(string camo, string helmet, string skin, string? cloak)
    {
        m_Helmet.value = "usa_helmet_01";
        m_Weapon.value = "usa_rifle 01";
        m_Armor.value = "usa_armor_01";
        m_Camo.value = camo;
        var (_, graphic) = Model();

        Assert.Equal("Idle", Track(graphic, 1));
        Assert.Equal(helmet, Track(graphic, Helmet));
        // a weapon id is the animation's name as it is, spaces kept
        Assert.Equal("usa_rifle 01", Track(graphic, Weapon));
        Assert.Equal("usa_armor_01", Track(graphic, Armor));
        Assert.Equal(skin, graphic.skeleton!.skin!.name);
        // A track that never played and one that plays the empty animation both count as no cloak
        // here.
        Assert.Equal(cloak ?? SkeletonAnimation.EmptyName, Track(graphic, Camo) ?? SkeletonAnimation.EmptyName);
        // the pose is applied at once
        Assert.Equal(cloak == null ? "" : cloak.ToLowerInvariant(), Shown(graphic, "cloak"));
    }

    [Fact]
    public void RemovingTheArmourFadesItsTrackAndRemovingTheCamouflageClearsTheCloakAtOnce()
    {
        m_Armor.value = "usa_armor_01";
        m_Camo.value = "camo_ghillie";
        var (_, graphic) = Model();
        // Lets the starting animations settle, so that the fade measured below begins from a fully
        // shown vest.
        m_Host.StepSeconds(1f);

        m_Armor.value = "";
        var armor = graphic.animationState!.GetCurrent(Armor)!;
        Assert.True(armor.isEmpty);
        // The vest stays visible while the track mixes out over 0.25 seconds; the 0.3 seconds
        // stepped at the end are enough to finish it. The cloak has to be gone without any step.
        Assert.Equal(0.25f, armor.mixDuration);
        Assert.Equal("vest", Shown(graphic, "armor"));

        m_Camo.value = "";
        Assert.Equal("Skin_1", graphic.skeleton!.skin!.name);
        Assert.True(graphic.animationState.GetCurrent(Camo)!.isEmpty);
        Assert.Equal("", Shown(graphic, "cloak"));
        m_Host.StepSeconds(0.3f);
        Assert.Equal("", Shown(graphic, "armor"));
    }

    /// <summary>
    /// The helmet id is in no table, the weapon id has no animation and the desert skin is missing
    /// from the skeleton. Each lookup fails for its own reason, and each must keep what was there:
    /// the old helmet, an empty weapon track, the FOREST skin.
    /// </summary>
    [Fact]
    public void AnAnimationOrSkinTheModelLacksLeavesTheTrackOrSkinAsItWas()
    {
        m_Helmet.value = "usa_helmet_01";
        m_Camo.value = "camo_forest";
        var (_, graphic) = Model();

        m_Helmet.value = "usa_helmet_99";
        m_Weapon.value = "usa_rifle_02";
        m_Camo.value = "camo_desert";

        Assert.Equal("Helmet_M1", Track(graphic, Helmet));
        Assert.Null(Track(graphic, Weapon));
        Assert.Equal("FOREST", graphic.skeleton!.skin!.name);
        Assert.Equal("CAMO", Track(graphic, Camo));
    }

    [Fact]
    public void ACamouflageOutsideTheTablesIsLoggedAndShownAsNone()
    {
        m_Camo.value = "camo_odd";
        // The capture starts before Model because the warning is logged during the wake, when the
        // camouflage is first read.
        using var log = Log.Capture();

        var (_, graphic) = Model();

        Assert.Equal("Skin_1", graphic.skeleton!.skin!.name);
        Assert.True(log.Contains("camo_odd has type 9 and strength 1", LogLevel.Warning));
    }

    /// <summary>
    /// The first replacement comes before the wake, so the helmet must be read from the new
    /// container. After switching back, a ghillie on the dropped channel must leave Skin_1 in
    /// place, while the same id on m_Camo turns the skin to SNOW.
    /// </summary>
    [Fact]
    public void AReplacementBeforeTheWakeIsUsedByItAndOneAfterItDropsTheOldSources()
    {
        var (player, graphic) = Model(activate: false);
        var other = ConfigAsset.Create<StringEventContainer>();
        var otherHelmet = ConfigAsset.Create<StringEvent>();
        var otherCamo = ConfigAsset.Create<StringEvent>();
        other.m_Data = new[] { ConfigAsset.Create<StringEvent>(), otherHelmet, ConfigAsset.Create<StringEvent>() };
        otherHelmet.value = "usa_helmet_01";
        player.ReplaceEquipment(other, otherCamo);
        player.sceneObject.SetActive(true);
        Assert.Equal("Helmet_M1", Track(graphic, Helmet));

        player.ReplaceEquipment(m_Equipment, m_Camo);
        otherCamo.value = "camo_ghillie";
        Assert.Equal("Skin_1", graphic.skeleton!.skin!.name);
        m_Camo.value = "camo_ghillie";
        Assert.Equal("SNOW", graphic.skeleton!.skin!.name);
    }
}
