/*
 * Checks how RewardApply turns a reward record into changes on shared event assets: currency
 * balances, weapon and consumable counts, and the navigation target. The constructor builds the
 * assets, Make wires them into a fresh component, and a test then calls ClaimReward or writes a
 * record into a reward channel. Currency callbacks fill m_Raised, so a raise that leaves the
 * balance unchanged is still seen. The crest test needs no component and calls the static
 * RewardDataClaim.ClaimCrest directly.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Consumable;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using RewardData = Fennick.VarnexData.RewardData;

namespace Game.Tests.Shop.Rewards;

public sealed class RewardApplyTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Currencies are found by position: the tests rely on slot 0 being gold and slot 1 diamond.
    /// Callbacks are registered for these two alone, so a raise in slots 2 to 6 does not show up in
    /// m_Raised.
    /// </summary>
    private readonly LongEvent[] m_Currencies = Enumerable.Range(0, 7).Select(_ => ConfigAsset.Create<LongEvent>()).ToArray();
    private readonly ItemStateContainer m_Weapons = ConfigAsset.Create<ItemStateContainer>();
    private readonly ConsumableStates m_Consumables = ConfigAsset.Create<ConsumableStates>();
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>();
    private readonly IntEvent m_NavType = ConfigAsset.Create<IntEvent>();
    private readonly StringEvent m_NavName = ConfigAsset.Create<StringEvent>();
    private readonly RewardDataEvent m_Lootbox = ConfigAsset.Create<RewardDataEvent>();
    private readonly RewardDataEvent m_LevelUp = ConfigAsset.Create<RewardDataEvent>();
    private readonly List<string> m_Raised = new();

    public RewardApplyTests()
    {
        m_Weapons.Initialize([new ItemState("rifle")]);
        m_Consumables.Initialize([new ConsumableData { m_Id = "m1", m_Type = EConsumableType.meds }]);
        m_Consumables.Split();
        m_Currencies[0].Register(() => m_Raised.Add("gold"));
        m_Currencies[1].Register(() => m_Raised.Add("diamond"));
        // Start values that no reward here produces: "nav=5/before" in an expected text proves
        // that the navigation target was left alone.
        m_NavType.value = 5;
        m_NavName.value = "before";
    }

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The object stays inactive until its fields are set, because activation runs the component's
    /// start-up, which already reads the channels: a level-up record that is waiting there is
    /// applied before Make returns.
    /// </summary>
    private RewardApply Make()
    {
        var obj = UiKit.Inactive("Apply");
        var currencies = ConfigAsset.Create<LongSOEventContainer>();
        currencies.Initialize(m_Currencies);
        var apply = obj.AddComponent<RewardApply>().Set("m_ClaimedLootboxReward", m_Lootbox).Set("m_ClaimedLevelUpReward", m_LevelUp)
            .Set("m_Currencies", currencies).Set("m_Items", new[] { m_Weapons }).Set("m_ConsumableStates", m_Consumables)
            .Set("m_ReceivedConsumable", m_Received).Set("m_NavigationItemType", m_NavType).Set("m_NavigationItemName", m_NavName);
        obj.SetActive(true);
        return apply;
    }

    /// <summary>
    /// A row holds a case name, the reward and the state expected from gold 100 and diamond 10.
    /// Keys match by the part before the dot, so "rifle.pst" = 2 gives rifle=2. In the last row
    /// gold becomes 100 + 7 = 107 and "m1.x" adds 3 to m1, although "nope" beside it is unknown.
    /// </summary>
    public static TheoryData<string, RewardData, string> Rewards => new()
    {
        { "gold present with 0 raises, unchanged", new RewardData { gold = 0 }, "raised=gold gold=100 diamond=10 nav=5/before rifle=0 m1=0 received=False" },
        { "gold absent raises nothing", new RewardData { diamond = 5 }, "raised=diamond gold=100 diamond=15 nav=5/before rifle=0 m1=0 received=False" },
        { "empty weapons: type 0, name kept", new RewardData { weapons = new() }, "raised= gold=100 diamond=10 nav=0/before rifle=0 m1=0 received=False" },
        { "unknown item still navigates", new RewardData { weapons = new() { ["rifle.pst"] = 2, ["ghost.pst"] = 1 } }, "raised= gold=100 diamond=10 nav=0/ghost rifle=2 m1=0 received=False" },
        { "unknown consumable logged, the rest applied", new RewardData { meds = new() { ["nope"] = 1, ["m1.x"] = 3 }, gold = 7 }, "raised=gold gold=107 diamond=10 nav=5/before rifle=0 m1=3 received=True" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void ClaimRewardAppliesThePresentSections(string name, RewardData reward, string expected)
    {
        var apply = Make();
        m_Currencies[0].value = 100;
        m_Currencies[1].value = 10;
        // Assigning a balance raises its callback too, so the list is emptied after the start
        // values are set; otherwise "gold,diamond" would lead each result.
        m_Raised.Clear();
        using var log = Log.Capture();

        apply.ClaimReward(reward);

        var m1 = m_Consumables.GetTypeData(EConsumableType.meds)[0].m_Count.value;
        // The whole state is compared as one text, so a change in a section the reward does not
        // carry also fails the row.
        Assert.True(expected == $"raised={string.Join(',', m_Raised)} gold={m_Currencies[0].value} diamond={m_Currencies[1].value} nav={m_NavType.value}/{m_NavName.value} rifle={m_Weapons.Get("rifle")!.GetPurchaseState()} m1={m1} received={m_Received.value}", name);
        // One error is expected for the row with "nope" and none elsewhere; a reward without meds
        // gives null here, which counts as 0.
        Assert.Equal(reward.meds?.ContainsKey("nope") == true ? 1 : 0,
            log.Errors.Count(l => l.message.Contains("RewardDataClaim::ClaimConsumable save for received reward does not exist: type:meds id:nope", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALevelUpRewardWrittenBeforeTheMenuIsAppliedOnceAtCreationAndClearedAtDestruction()
    {
        m_LevelUp.value = new RewardData { gold = 50 };
        var apply = Make();
        Assert.Equal(50, m_Currencies[0].value);

        // The channel is checked after a host step, once the destruction has been carried out.
        // Gold staying at 50 shows that clearing the channel does not apply the record again.
        EngineObject.Destroy(apply.sceneObject);
        m_Host.Step();
        Assert.Null(m_LevelUp.value);
        Assert.Equal(50, m_Currencies[0].value);

        // the lootbox channel keeps applying each raise, also of the same record
        var again = Make();
        var card = new RewardData { diamond = 1 };
        m_Lootbox.value = card;
        m_Lootbox.value = card;
        Assert.Equal(2, m_Currencies[1].value);
        GC.KeepAlive(again);
    }

    [Fact]
    public void ACrestIsAddedOnceAndAnUnknownNameIsSkippedWithALog()
    {
        var a = ConfigAsset.Create<MetaObject>("A");
        var all = ConfigAsset.Create<MetaObjectContainer>();
        all.Initialize([a, ConfigAsset.Create<MetaObject>("B")]);
        var owned = ConfigAsset.Create<MetaObjectList>();
        var available = ConfigAsset.Create<MetaObjectList>();
        available.Add(a);
        using var log = Log.Capture();

        // "A" and "A.x" name the same crest, so the second must not add it twice, and the unknown
        // "ghost" must not stop the others. Claiming also takes the crest out of the available
        // list.
        RewardDataClaim.ClaimCrest(all, owned, available, new() { ["ghost"] = 1, ["A"] = 1, ["A.x"] = 1 });

        Assert.Equal(new[] { a }, owned.data);
        Assert.Empty(available.data);
        Assert.Single(log.Errors, l => l.message.Contains("ghost", StringComparison.Ordinal));
    }
}
