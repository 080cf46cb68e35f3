/*
 * Tests when the lobby asks the player for the advanced animation set, when it is switched on, and
 * which name prefix results. Check builds an object with the checking and the prefix component,
 * both bound to the same use flag, and runs one frame. Tests change rank, purchases or the stored
 * setting, before Check or followed by a new check, and read the request flag, use flag and
 * prefix.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Consumable;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Lobby;

public sealed class AdvancedAnimationsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly SOEvent m_Trigger = ConfigAsset.Create<SOEvent>();
    private readonly IntEvent m_Rank = ConfigAsset.Create<IntEvent>();
    private readonly BoolEvent m_Use = ConfigAsset.Create<BoolEvent>();
    private readonly BoolEvent m_Request = ConfigAsset.Create<BoolEvent>();
    /// <summary>
    /// Six weapons, so that the limit of five can be reached without owning them all.
    /// </summary>
    private readonly ItemStateContainer m_Weapons = States("rifle", 6);
    private readonly ItemStateContainer m_Helmets = States("helmet", 2);
    private readonly ConsumableStates m_Consumables = ConfigAsset.Create<ConsumableStates>();
    private readonly StringEvent m_Prefix = ConfigAsset.Create<StringEvent>();

    /// <summary>
    /// One ammunition and one camouflage, both unowned; Split runs after the data is assigned
    /// because it works on that array. Rank 1 lies below the limit of 4, so the rank alone asks for
    /// nothing.
    /// </summary>
    public AdvancedAnimationsTests()
    {
        m_Consumables.m_Data = new[] { new ConsumableData { m_Id = "ammo_ap", m_Type = EConsumableType.ammo }, new ConsumableData { m_Id = "camo_forest", m_Type = EConsumableType.camo } };
        m_Consumables.Split();
        m_Rank.value = 1;
    }

    public void Dispose() => m_Host.Reset();

    private static ItemStateContainer States(string kind, int count)
    {
        var states = ConfigAsset.Create<ItemStateContainer>();
        states.m_Data = Enumerable.Range(0, count).Select(i => new ItemState($"{kind}_{i}")).ToArray();
        return states;
    }

    /// <summary>
    /// Counts from the first item, so Buy(5) after Buy(4) adds just one; the count must not exceed
    /// the container's length.
    /// </summary>
    private static void Buy(ItemStateContainer states, int count)
    {
        for (int i = 0; i < count; i++)
            states[i].SetPurchaseState(2);
    }

    private AdvancedAnimationsCheck Check()
    {
        // The object stays inactive until all fields are set, so that the components do not start
        // with missing references.
        var obj = UiKit.Inactive("Lobby");
        var check = obj.AddComponent<AdvancedAnimationsCheck>().Set("m_Triggers", new SOEvent?[] { m_Trigger }).Set("m_Rank", m_Rank)
            .Set("m_ItemStates", new ItemStateContainer?[] { m_Helmets }).Set("m_WeaponStates", m_Weapons).Set("m_UseAdvancedAnimations", m_Use)
            .Set("m_RequestAdvancedAnimations", m_Request).Set("m_ConsumableStates", m_Consumables);
        obj.AddComponent<AdvancedAnimationsPrefix>().Set("m_UseAdvanced", m_Use).Set("m_Prefix", m_Prefix);
        obj.SetActive(true);
        m_Host.Step();
        return check;
    }

    [Fact]
    public void FourBoughtWeaponsAskForNothingAndTheFifthAsksForTheAdvancedSet()
    {
        Buy(m_Weapons, 4);
        Check();
        Assert.False(m_Request.value);

        Buy(m_Weapons, 5);
        // The check does not watch the purchases; raising a trigger makes it count again.
        m_Trigger.Raise();
        Assert.True(m_Request.value);
        // Reaching the limit only raises the request, so the set stays off and the prefix stays
        // "Starter_".
        Assert.False(m_Use.value);
        Assert.Equal("Starter_", m_Prefix.value);
    }

    /// <summary>
    /// The limit itself is included: 3 does not ask, 4 does.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    public void TheRankLimitAsksWithNothingBought(int rank, bool asked)
    {
        m_Rank.value = rank;
        Check();
        Assert.Equal(asked, m_Request.value);
    }

    [Fact]
    public void AnyOtherBoughtItemOrAnOwnedCamouflageAsks()
    {
        var check = Check();
        Buy(m_Helmets, 1);
        check.RecheckAdvanced();
        Assert.True(m_Request.value);

        // Clears the first answer and takes the helmet back to a state that does not count as
        // bought, so only the camouflage can cause the second request.
        m_Request.value = false;
        m_Helmets[0].SetPurchaseState(1);
        m_Consumables.m_Data[1].m_Count.value = 1;
        check.RecheckAdvanced();
        Assert.True(m_Request.value);
    }

    [Fact]
    public void TheStoredChoiceTurnsTheAdvancedSetOnWithoutAskingAndChangesThePrefix()
    {
        // Stored before Check, since the setting is read when the component starts. Rank 10 would
        // otherwise ask.
        StoredSettings.SetInt("advanced", 1);
        m_Rank.value = 10;
        Check();
        Assert.True(m_Use.value);
        Assert.False(m_Request.value);
        Assert.Equal("Character_", m_Prefix.value);
    }

    [Fact]
    public void EveryRaiseOfTheUseFlagStoresTheChoiceAFalseOneIncluded()
    {
        Check();
        Assert.False(StoredSettings.HasKey("advanced"));
        // The flag is already false, yet assigning it again raises the event, and that raise
        // writes the key.
        m_Use.value = false;
        Assert.Equal(1, StoredSettings.GetInt("advanced"));
    }
}
