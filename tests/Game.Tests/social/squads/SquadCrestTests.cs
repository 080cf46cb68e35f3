/*
 * Checks how a squad's crests are sorted into owned and available lists, which crests count as
 * free defaults, and what a player without a squad gets. The tests share one five-crest catalogue
 * and two result lists, which some of them fill beforehand to prove that old contents are removed.
 * Components are wired while inactive and then activated; after that they react to writes on their
 * events. The default list built by SquadDefaultIcons is the input of NotInSquadHandle, so it has
 * to be filled first.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using Game.Tests.UI;
using SOEvents;
using static Game.Tests.Menu.Lobby.LobbyKit;

namespace Game.Tests.Social.Squads;

/// <summary>The squad's crests from its record, the free default crests, and the crests offered without a squad.</summary>
public sealed class SquadCrestTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly EnumType m_Fields = Fields("Gold", "Diamond");
    private readonly MetaObjectContainer m_All = ConfigAsset.Create<MetaObjectContainer>();
    private readonly MetaObjectList m_Owned = ConfigAsset.Create<MetaObjectList>();
    private readonly MetaObjectList m_Available = ConfigAsset.Create<MetaObjectList>();
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>();

    public SquadCrestTests()
    {
        // The two amounts follow the order of m_Fields, Gold and then Diamond. Crests 0 and 3 are
        // free in both, 1 costs only Diamond, 2 only Gold, and 4 costs both. Each name equals the
        // crest's index, so a change of order here would alter the expected ids.
        m_All.m_Data = new[]
        {
            Meta("0", m_Fields, Long(0), Long(0)), Meta("1", m_Fields, Long(0), Long(50)), Meta("2", m_Fields, Long(300), Long(0)),
            Meta("3", m_Fields, Long(0), Long(0)), Meta("4", m_Fields, Long(10), Long(10)),
        };
    }

    public void Dispose() => m_host.Reset();

    private static string[] Names(MetaObjectList list) => list.data.Select(m => m.name).ToArray();

    [Fact]
    public void UnlockedCrestsAreAvailablePurchasedOnesOwnedAndNewStatesNeither()
    {
        // Crest 4 is absent from the answer, so its disappearance shows that the owned list is
        // rebuilt and not extended.
        m_Owned.Add(m_All.m_Data[4]);
        // Only the plain Unlocked and Purchased states lead to a list. Id 99 is purchased but has
        // no entry in the catalogue, and it must be skipped without an error.
        var crests = new Dictionary<string, Crest>
        {
            ["1"] = new() { pst = EPurchaseState.Unlocked }, ["2"] = new() { pst = EPurchaseState.Purchased },
            ["3"] = new() { pst = EPurchaseState.NewUnlocked }, ["0"] = new() { pst = EPurchaseState.NewPurchased },
            ["99"] = new() { pst = EPurchaseState.Purchased },
        };

        SquadCrestResponseRead.ParseCrests(crests, m_All, m_Owned, m_Available, m_Received);

        Assert.Equal(["2"], Names(m_Owned));
        Assert.Equal(["1"], Names(m_Available));
        Assert.True(m_Received.value);
    }

    [Fact]
    public void ARecordWithoutCrestsClearsBothListsAndLeavesTheReceivedFlag()
    {
        // Both lists start filled, because empty ones could not show that the record cleared them.
        m_Owned.Add(m_All.m_Data[0]);
        m_Available.Add(m_All.m_Data[1]);
        var holder = UiKit.Inactive("Crests");
        var reader = holder.AddComponent<SquadCrestResponseRead>();
        reader.m_SquadResponse = ConfigAsset.Create<SquadResponseSOEvent>();
        reader.m_AllSquadCrests = m_All;
        reader.m_OwnedSquadCrests = m_Owned;
        reader.m_AvailableCrests = m_Available;
        reader.m_EquippedSquadCrest = ConfigAsset.Create<StringEvent>();
        reader.m_ReceivedCrests = m_Received;
        holder.SetActive(true);

        // Writing the event is what makes the reader run. The record has an equipped crest but no
        // crest dictionary, so the equipped id still becomes "3" while m_Received stays false.
        reader.m_SquadResponse.value = new SquadResponse { config = new SquadResponse.SquadConfig { crest = 3 } };

        Assert.Equal(("3", 0, 0, false), (reader.m_EquippedSquadCrest.value, m_Owned.count, m_Available.count, m_Received.value));
    }

    [Fact]
    public void DefaultCrestsAreThoseFreeInBothCurrenciesAndAPlayerWithoutASquadOwnsThemWithTheFirstChosen()
    {
        var defaults = ConfigAsset.Create<MetaObjectList>();
        var icons = UiKit.Inactive("Defaults").AddComponent<SquadDefaultIcons>();
        icons.m_Crests = m_All;
        icons.m_DefaultCrests = defaults;
        icons.m_GoldEnum = Key(m_Fields, 0);
        icons.m_DiamondEnum = Key(m_Fields, 1);
        icons.sceneObject.SetActive(true);
        // Crest 1 is free in Gold but costs 50 Diamond and crest 2 is the reverse case, so testing
        // a single currency would let one of them in.
        Assert.Equal(["0", "3"], Names(defaults));

        // An available crest is seeded so that the later count of 0 proves a clearing.
        m_Available.Add(m_All.m_Data[1]);
        var inSquad = ConfigAsset.Create<BoolEvent>();
        inSquad.value = true;
        var handle = UiKit.Inactive("NotInSquad").AddComponent<NotInSquadHandle>();
        handle.m_IsInSquad = inSquad;
        handle.m_OwnedCrests = m_Owned;
        handle.m_DefaultCrests = defaults;
        handle.m_AvailableCrests = m_Available;
        handle.m_EquippedIconId = ConfigAsset.Create<StringEvent>();
        handle.sceneObject.SetActive(true);
        // Activation with the flag true must hand out nothing; the defaults arrive only when the
        // flag turns false below.
        Assert.Equal(0, m_Owned.count);

        inSquad.value = false;

        Assert.Equal(["0", "3"], Names(m_Owned));
        // The chosen id is that of the first default, crest 0, whose name and place are the same
        // text. The next test separates the two.
        Assert.Equal((0, "0"), (m_Available.count, handle.m_EquippedIconId.value));
    }

    [Fact]
    public void WithTheSquadCrestContainerTheChosenDefaultCrestGoesByItsPlaceThere()
    {
        var all = ConfigAsset.Create<MetaObjectContainer>();
        all.m_Data = new[] { Meta("SquadCrestA", m_Fields, Long(0), Long(50)), Meta("SquadCrestB", m_Fields, Long(0), Long(0)) };
        var defaults = ConfigAsset.Create<MetaObjectList>();
        // The only default stands first in its own list but second in the container, so "1" can
        // come only from its place in the container.
        defaults.Add(all.m_Data[1]);
        var handle = UiKit.Inactive("NotInSquad").AddComponent<NotInSquadHandle>();
        // The flag is never written and stays false, so activation alone is enough to choose the
        // default crest.
        handle.m_IsInSquad = ConfigAsset.Create<BoolEvent>();
        handle.m_OwnedCrests = m_Owned;
        handle.m_DefaultCrests = defaults;
        handle.m_EquippedIconId = ConfigAsset.Create<StringEvent>();
        handle.m_AllCrests = all;
        handle.sceneObject.SetActive(true);

        // the squad's crest is sent as a number: the place, never the asset name
        Assert.Equal("1", handle.m_EquippedIconId.value);
    }

    [Fact]
    public void ACrestIconMakesItsCrestTheSelectedOne()
    {
        var selected = ConfigAsset.Create<StringEvent>();
        var setter = UiKit.Inactive("Crest", rect: true).AddComponent<CrestSetter>();
        setter.m_SelectedCrestId = selected;
        setter.sceneObject.SetActive(true);

        // SetItem gives the icon its id and Set publishes it, so the order matters. The first
        // argument may be null for this use.
        setter.SetItem(null, "7");
        setter.Set();

        Assert.Equal("7", selected.value);
    }
}
