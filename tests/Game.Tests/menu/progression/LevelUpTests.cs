/*
 * Steps a level-up component frame by frame on a headless host with a fake backend, and calls its
 * reward builders and popup maker directly. Rig wires an inactive object whose components share
 * the event and container assets held in the fixture's fields. A test fills those assets,
 * activates the object, then steps frames or raises claim events. Results are read back from the
 * same assets, from m_Heard, which keeps popup requests in order, and from the messages the fake
 * recorded. Item states go in before activation.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Levelup;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Progression;

/// <summary>
/// The level-up over the fake library: its reward builders, the popups it asks for, "lvlup" on the currency claim and
/// the rank raised once every share is claimed.
/// </summary>
public sealed class LevelUpTests : BackendCommandTest
{
    /// <summary>
    /// In seconds. Steps uses frames of 0.25 by default, so a countdown runs out on the fourth
    /// frame: three frames reach 0.75, four reach 1.
    /// </summary>
    private const float Delay = 1f;

    /// <summary>
    /// A name's position here is the index its EnumValue uses in Rig and the position of its value
    /// in Level, so the three must be reordered together.
    /// </summary>
    private static readonly string[] s_LevelFields = { "Gold", "Diamond", "ItemType", "NationSelectOrder", "Order" };
    /// <summary>
    /// These positions double as item kinds: Level puts weapons at 0 and roles at 6, and Rig builds
    /// its keys from the same numbers.
    /// </summary>
    private static readonly string[] s_ForcedFields = { "Weapons", "Helmets", "Armor", "Binoculars", "Nations", "Crest", "Roles" };

    private readonly HeadlessHost m_Host = new();
    private readonly EnumType m_Level = DataAssets.Enum("LevelFields", s_LevelFields);
    private readonly EnumType m_Forced = DataAssets.Enum("ForcedUnlocks", s_ForcedFields);
    private readonly EnumType m_Nations = DataAssets.Enum("Nations", "USA", "USSR");
    private readonly LongEvent m_TotalXp = ConfigAsset.Create<LongEvent>("TotalXp");
    private readonly LongEvent m_RequiredXp = ConfigAsset.Create<LongEvent>("RequiredXp");
    private readonly LongEvent m_CurrentXp = ConfigAsset.Create<LongEvent>("CurrentXp");
    private readonly BoolEvent m_Delay = ConfigAsset.Create<BoolEvent>("DelayLevelUp");
    private readonly SOEvent m_ClaimCurrency = ConfigAsset.Create<SOEvent>("ClaimCurrency");
    private readonly SOEvent m_ClaimItem = ConfigAsset.Create<SOEvent>("ClaimItem");
    private readonly RewardDataEvent m_Reward = ConfigAsset.Create<RewardDataEvent>("CurrentReward");
    private readonly IntEvent m_Rank = ConfigAsset.Create<IntEvent>("Rank");
    private readonly SOEvent m_ItemPopups = ConfigAsset.Create<SOEvent>("ItemPopups");
    private readonly SOEvent m_CurrencyPopup = ConfigAsset.Create<SOEvent>("CurrencyPopup");
    private readonly BoolEvent m_InProgress = ConfigAsset.Create<BoolEvent>("InProgress");
    private readonly BoolEvent m_DocReceived = ConfigAsset.Create<BoolEvent>("DocReceived");
    private readonly SOEvent m_ForceCheck = ConfigAsset.Create<SOEvent>("ForceCheck");
    private readonly StringContainer m_Unlocked = ConfigAsset.Create<StringContainer>("UnlockedNations");
    /// <summary>
    /// One state container for each of seven item kinds, indexed by the number of the EItemType.
    /// The ordered and the forced reward builders get the same array, so both judge an item by the
    /// same state.
    /// </summary>
    private readonly ItemStateContainer[] m_States = Enumerable.Range(0, 7).Select(_ => ConfigAsset.Create<ItemStateContainer>()).ToArray();
    /// <summary>
    /// Popup requests in the order they were raised. A test can compare the whole list, which also
    /// proves that no other request came in between.
    /// </summary>
    private readonly List<string> m_Heard = new();

    public LevelUpTests()
    {
        // USA alone is open at the start. Tests that need a choice between nations, or none left
        // to open, replace this array.
        m_Unlocked.m_Data = new[] { "USA" };
        // the player's document is in, as it is whenever the menu's figures are the player's
        m_DocReceived.value = true;
        m_CurrencyPopup.Register(() => m_Heard.Add("currency popup"));
        m_ItemPopups.Register(() => m_Heard.Add("item popups"));
    }

    public override void Dispose()
    {
        m_Host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Without flags the item is neither bought nor available, which is the state in which the
    /// forced builder still grants it.
    /// </summary>
    private static ItemState State(string key, EItemState flags = EItemState.Nothing)
    {
        var state = new ItemState(key);
        state.SetState(flags);
        return state;
    }

    /// <summary>
    /// Replaces the data inside the existing container, so components wired to that container see
    /// the new states whether Rig ran before or after.
    /// </summary>
    private void Items(EItemType type, params ItemState[] states) => m_States[(int)type].m_Data = states;

    /// <summary>
    /// Builds a level's row with both of its linked value sets. The defaults describe a level with
    /// no ordered unlock: item type -1 is also what the content tables hold for a rank that unlocks
    /// nothing.
    /// </summary>
    private MetaObject Level(string name, long gold, long diamond, int itemType = -1, int nationOrder = 0, int order = 0,
        string[]? weapons = null, string[]? roles = null)
    {
        var forced = new Value?[s_ForcedFields.Length];
        // All seven kinds get an array, empty where nothing is forced, so a kind without unlocks
        // reads as an empty list and not as a missing value. Just weapons (0) and roles (6) can be
        // filled from the arguments.
        for (int i = 0; i < forced.Length; i++)
            forced[i] = Make(i == 0 ? weapons ?? [] : i == 6 ? roles ?? [] : []);
        // The values go by position, in the order of s_LevelFields: a swapped pair here would, for
        // example, pay out diamonds as gold.
        return DataAssets.Meta(name, DataAssets.Linked(
            new EnumLinkedData(m_Level, DataAssets.Long(gold), DataAssets.Long(diamond), DataAssets.Int(itemType), DataAssets.Int(nationOrder), DataAssets.Int(order)),
            new EnumLinkedData(m_Forced, forced)));
    }

    private static StringArrayValue Make(string[] names) => DataAssets.Make<StringArrayValue, string[]>(names);

    /// <summary>
    /// Takes one array of weapon names per nation, nations in the order of m_Nations. The other six
    /// kinds get empty lists, so a lookup by kind still finds a list at its index.
    /// </summary>
    private MetaNationItemsContainer Order(params string[][] weaponsByNation)
    {
        var order = ConfigAsset.Create<MetaNationItemsContainer>();
        order.m_Nations = weaponsByNation.Select(names => new ItemContainer
        {
            m_Items = Enumerable.Range(0, 7).Select(t => t == 0 ? DataAssets.Metas(names.Select(n => DataAssets.Meta(n)).ToArray()) : DataAssets.Metas()).ToArray(),
        }).ToArray();
        return order;
    }

    /// <summary>
    /// Returns the object still inactive, so the references are all in place before the components
    /// wake, and the test can write its starting figures before it calls SetActive.
    /// </summary>
    private (PlayerLevelUp levelUp, SceneObject root) Rig(MetaObject[] levels, MetaNationItemsContainer? order = null, int reconPeriod = 5)
    {
        var root = UiKit.Inactive("Progression");
        // The period's row has a single value, so it borrows index 0 of the level fields as its
        // key. The name at that index plays no part, as long as the row and m_ReconEnum use the
        // same type and index.
        var recon = DataAssets.Meta("ReconPeriod", DataAssets.Linked(new EnumLinkedData(m_Level, DataAssets.Int(reconPeriod))));
        // m_ClaimCurrency and m_ClaimItem are also the events the tests raise, so a raise stands
        // for the player claiming a popup. PlayerLevelUp listens on the same currency claim.
        root.AddComponent<CurrencyRewardCreate>().Set("m_OnClaim", m_ClaimCurrency).Set("m_Rank", m_Rank)
            .Set("m_ReconPeriodData", recon).Set("m_ReconEnum", new EnumValue(m_Level, 0));
        root.AddComponent<NationRewardCreate>().Set("m_UnlockedNations", m_Unlocked);
        root.AddComponent<ItemRewardCreate>().Set("m_OnClaim", m_ClaimItem).Set("m_ItemSaves", m_States).Set("m_UnlockedNations", m_Unlocked)
            .Set("m_ItemsOrderData", order ?? Order([])).Set("m_NationType", m_Nations);
        // Slots 4 and 5, nations and crest, stay null, so the forced builder has no key for them.
        // The nations key goes to PlayerLevelUp instead, as m_NationEnumValue.
        var keys = new EnumValue?[7];
        foreach (int t in new[] { 0, 1, 2, 3, 6 })
            keys[t] = new EnumValue(m_Forced, t);
        root.AddComponent<ForcedItemRewardCreate>().Set("m_OnClaim", m_ClaimItem).Set("m_DataEnums", keys).Set("m_ItemSaves", m_States);
        // The indexes follow s_LevelFields. They let the component find a level's figures by key,
        // so the rows made by Level must use the same m_Level type.
        var enums = new PlayerLevelUp.EnumValues
        {
            m_Gold = new EnumValue(m_Level, 0),
            m_Diamond = new EnumValue(m_Level, 1),
            m_ItemType = new EnumValue(m_Level, 2),
            m_NationSelectOrder = new EnumValue(m_Level, 3),
            m_Order = new EnumValue(m_Level, 4),
        };
        var levelUp = root.AddComponent<PlayerLevelUp>().Set("m_TotalXp", m_TotalXp).Set("m_RequiredXp", m_RequiredXp).Set("m_CurrentXp", m_CurrentXp)
            .Set("m_DelayLevelUp", m_Delay).Set("m_LevelUpDelay", Delay).Set("m_ClaimCurrencyReward", m_ClaimCurrency).Set("m_CurrentReward", m_Reward)
            .Set("m_Rank", m_Rank).Set("m_RequestToCreateItemPopups", m_ItemPopups).Set("m_RequestToCreateCurrencyPopup", m_CurrencyPopup)
            .Set("m_LevelupInProgress", m_InProgress).Set("m_PlayerDocReceived", m_DocReceived).Set("m_ForceCheckLevelUp", m_ForceCheck)
            .Set("m_LevelupData", DataAssets.Metas(levels)).Set("m_MetaEnums", enums).Set("m_NationEnumValue", new EnumValue(m_Forced, 4));
        return (levelUp, root);
    }

    /// <summary>
    /// Advances the host by whole frames. The popup and rank asserts count these frames, so another
    /// delta moves the moment at which they hold.
    /// </summary>
    private void Steps(int frames, float delta = 0.25f)
    {
        for (int i = 0; i < frames; i++)
            m_Host.Step(delta);
    }


    /// <summary>
    /// Follows a whole level-up at rank 0, whose reward is the row at index 1: countdown, currency
    /// popup, claim, send, item popup, item claim, new rank.
    /// </summary>
    [Fact]
    public void ALevelUpWaitsItsDelayShowsTheCurrencyPopupSendsOnItsClaimAndEndsAfterTheItemClaims()
    {
        // The forced rifle needs a state that is neither bought nor available. Otherwise it would
        // be skipped, the reward would have no weapon and there would be no item share to wait
        // for.
        Items(EItemType.weapons, State("usa_rifle_02"));
        var (_, root) = Rig([Level("1", 0, 0), Level("2", 500, 0, weapons: ["usa_rifle_02"])]);
        m_RequiredXp.value = 100;
        m_TotalXp.value = 150;
        root.SetActive(true);

        // Three frames make 0.75 seconds, short of the delay. The next two pass it.
        Steps(3);
        Assert.Empty(m_Heard);
        Steps(2);
        Assert.Equal(new[] { "currency popup" }, m_Heard);
        Assert.True(m_InProgress.value);
        // The popup alone sends nothing: "lvlup" goes out when the currency is claimed, with the
        // reward still in m_Reward until then.
        Assert.Equal(0, Sent("lvlup"));
        var reward = m_Reward.value;
        Assert.Equal(500L, reward.gold);
        Assert.Equal(new[] { "usa_rifle_02.pst" }, reward.weapons!.Keys);

        m_ClaimCurrency.Raise();
        Assert.Equal(new[] { "currency popup", "item popups" }, m_Heard);
        Assert.Equal(1, Sent("lvlup"));
        // The current reward is cleared once the claim has sent it, while the level-up itself is
        // still in progress.
        Assert.Null(m_Reward.value);
        Steps(1);
        // The rifle is still unclaimed, so a further frame leaves the rank where it was. The rank
        // rises on the frame after the last claim.
        Assert.Equal(0, m_Rank.value);

        m_ClaimItem.Raise();
        Steps(1);
        Assert.Equal((1, false, 0L), (m_Rank.value, m_InProgress.value, m_CurrentXp.value));
    }

    /// <summary>
    /// With no share to claim there is no event to wait for, so sending and raising the rank happen
    /// on the fourth frame, when the delay ends. The experience equals the requirement exactly, 100
    /// of 100, which is enough.
    /// </summary>
    [Fact]
    public void ALevelWithoutCurrencyOrUnlocksSendsAtItsStartAndEndsInTheSameFrame()
    {
        var (_, root) = Rig([Level("1", 0, 0), Level("2", 0, 0)]);
        m_RequiredXp.value = 100;
        m_TotalXp.value = 100;
        root.SetActive(true);

        Steps(4);

        Assert.DoesNotContain("currency popup", m_Heard);
        Assert.Equal(1, Sent("lvlup"));
        Assert.Equal(1, m_Rank.value);
    }

    [Theory]
    // the document comes after the countdown would have ended, or while it counts: the menu's figures before it make no level
    [InlineData(8, 0L, 0)]
    [InlineData(2, 0L, 0)]
    // with the experience in the document a level-up starts once
    [InlineData(2, 150L, 1)]
    [InlineData(8, 150L, 1)]
    public void ALevelUpStartsOnlyFromTheDocumentsFigures(int framesBefore, long experience, int levelUps)
    {
        // Undoes the constructor's setting, so the component wakes with no document received.
        m_DocReceived.value = false;
        var (_, root) = Rig([Level("1", 0, 0), Level("2", 500, 0)]);
        root.SetActive(true);
        // the menu's own figures before any document: 0 experience of 0 needed
        m_RequiredXp.value = 1;
        // Writing 1 first makes this 0 a change of value. 0 of 0 would count as a full bar, and
        // this is the state that must not start a level-up while the flag is down.
        m_RequiredXp.value = 0;
        // Eight frames are two seconds, twice the delay; two frames are half a second, in the
        // middle of it.
        Steps(framesBefore);

        // what the document step writes: the experience, the received flag, then the figures again
        m_TotalXp.value = experience;
        m_DocReceived.value = true;
        m_RequiredXp.value = 100;
        // Two seconds leave room for a second countdown, so the count of 1 also shows that the
        // level-up does not start twice.
        Steps(8);

        Assert.Equal(levelUps, m_Heard.Count(h => h == "currency popup"));
    }

    [Fact]
    public void ADocumentInTheMiddleDropsTheLevelUpAndLaterClaimsDoNotRaiseTheRank()
    {
        var (_, root) = Rig([Level("1", 0, 0), Level("2", 500, 0)]);
        m_RequiredXp.value = 100;
        m_TotalXp.value = 150;
        root.SetActive(true);
        Steps(4);
        Assert.True(m_InProgress.value);

        // The flag was already true, so it is the write and not a change of value that drops the
        // level-up. A currency claim after it finds nothing to finish.
        m_DocReceived.value = true;
        m_ClaimCurrency.Raise();
        // Long enough for a whole new countdown. No experience figure is written after the flag
        // here, and no level-up is in progress at the end.
        Steps(8);

        Assert.Equal((0, false), (m_Rank.value, m_InProgress.value));
    }

    /// <summary>
    /// With two rows, rank 1 is the last and has no row after it. The shown experience stops at the
    /// requirement, 100, although the total is 150.
    /// </summary>
    [Fact]
    public void AtTheLastRankOnlyTheProgressFills()
    {
        var (_, root) = Rig([Level("1", 0, 0), Level("2", 500, 0)]);
        m_Rank.value = 1;
        m_RequiredXp.value = 100;
        m_TotalXp.value = 150;
        root.SetActive(true);

        Steps(6);

        Assert.Equal((1, 100L, false), (m_Rank.value, m_CurrentXp.value, m_InProgress.value));
        Assert.Empty(m_Heard);
        Assert.Equal(0, Sent("lvlup"));
    }

    /// <summary>
    /// While the flag is up, two seconds pass without a popup. The release starts from zero and
    /// does not count the held time: three frames still show nothing and the fourth brings the
    /// popup.
    /// </summary>
    [Fact]
    public void TheDelayFlagHoldsTheLevelUpAndItsReleaseRestartsTheCountdown()
    {
        var (levelUp, root) = Rig([Level("1", 0, 0), Level("2", 500, 0)]);
        m_Delay.value = true;
        m_RequiredXp.value = 100;
        m_TotalXp.value = 150;
        root.SetActive(true);
        Steps(8);
        Assert.Empty(m_Heard);

        m_Delay.value = false;
        Assert.True(levelUp.counting);
        Steps(3);
        Assert.Empty(m_Heard);
        Steps(1);
        Assert.Equal(new[] { "currency popup" }, m_Heard);
    }

    /// <summary>
    /// 250 experience covers both requirements, 100 and then 200, yet the levels are not given
    /// together: the second takes four more frames, counted from the new requirement.
    /// </summary>
    [Fact]
    public void ExperienceForTwoLevelsGivesTwoLevelUpsEachAfterItsOwnDelay()
    {
        var (_, root) = Rig([Level("1", 0, 0), Level("2", 0, 0), Level("3", 0, 0)]);
        m_RequiredXp.value = 100;
        m_TotalXp.value = 250;
        root.SetActive(true);

        Steps(4);
        Assert.Equal(1, m_Rank.value);
        // the next requirement arrives with the new rank
        m_RequiredXp.value = 200;
        Steps(3);
        Assert.Equal(1, m_Rank.value);
        Steps(1);
        Assert.Equal(2, m_Rank.value);
    }

    [Fact]
    public void ALevelWhoseValuesCannotBeReadIsNotStarted()
    {
        // Has one value where five fields are expected, and no forced unlocks at all. Such a level
        // is logged as an error and left alone, with no popup and no progress flag.
        var broken = DataAssets.Meta("2", DataAssets.Linked(new EnumLinkedData(m_Level, DataAssets.Long(500))));
        var (_, root) = Rig([Level("1", 0, 0), broken]);
        m_RequiredXp.value = 100;
        m_TotalXp.value = 150;
        root.SetActive(true);

        Steps(6);

        Assert.False(m_InProgress.value);
        Assert.Empty(m_Heard);
        Assert.Contains(LogLines.Lines, l => l.level == LogLevel.Error && l.message.Contains("cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ranks count from 0 and the period is 5, so the rank reached is the one that counts: from
    /// rank 4 the next is the fifth level and from 9 the tenth, while from 3 it is the fourth,
    /// which gets none.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    public void ReconComesEveryFifthLevel(int rank, bool recon)
    {
        var (_, root) = Rig([Level("1", 0, 0)]);
        root.SetActive(true);
        m_Rank.value = rank;
        var reward = new RewardData();
        var currency = root.GetComponent<CurrencyRewardCreate>()!;

        currency.CreateRewardInDictionary(reward, 0, 0);

        // Without a recon point the field stays null and not 0, so the reward does not name it.
        Assert.Equal((recon, recon ? 1L : (long?)null), (currency.hasReward, reward.recon));
    }

    /// <summary>
    /// The cases give a place in the unlocked nations and a place in that nation's list, both from
    /// 0. Place 1 with order 0 is USSR's first rifle.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "usa_rifle_01")]
    [InlineData(1, 0, "ussr_rifle_01")]
    [InlineData(1, 1, "usa_rifle_02")]
    [InlineData(5, 1, "usa_rifle_02")]
    public void AnOrderedItemComesFromTheChosenNationOrTheFirstUnlockedOneThatHasIt(int nationOrder, int order, string expected)
    {
        m_Unlocked.m_Data = new[] { "USA", "USSR" };
        // The second USSR rifle has a state but is not in the order below, which shows that the
        // choice follows the order and not the list of states.
        Items(EItemType.weapons, State("usa_rifle_01"), State("usa_rifle_02"), State("ussr_rifle_01"), State("ussr_rifle_02"));
        // USSR's order has no second entry: that place falls back to the first unlocked nation with one, as does a place past the nations
        var (_, root) = Rig([Level("1", 0, 0)], Order(["usa_rifle_01", "usa_rifle_02"], ["ussr_rifle_01"]));
        root.SetActive(true);
        var reward = new RewardData();

        root.GetComponent<ItemRewardCreate>()!.CreateRewardInDictionary(reward, 0, nationOrder, order);

        Assert.Equal(new[] { expected + ".pst" }, reward.weapons!.Keys);
    }

    [Fact]
    public void ANationLevelWhoseNationsAreAllUnlockedLeavesTheRewardWithoutANationMap()
    {
        m_Unlocked.m_Data = new[] { "USA", "USSR" };
        var (_, root) = Rig([Level("1", 0, 0)]);
        var order = ConfigAsset.Create<MetaObjectContainerContainer>();
        // One opening step, naming USSR, which is already unlocked, so the step has nothing left
        // to give.
        order.m_Data = new[] { DataAssets.Metas(DataAssets.Meta("USSR")) };
        var nations = root.GetComponent<NationRewardCreate>()!.Set("m_NationUnlockOrder", order);
        root.SetActive(true);
        var reward = new RewardData();

        nations.CreateRewardInDictionary(reward, 4, 0);

        // an empty map never equals the backend's answer, which names no nations: the level-up would be rolled back
        Assert.Equal((false, (Dictionary<string, int>?)null), (nations.hasReward, reward.nations));
    }

    /// <summary>
    /// The reward names a weapon that is in neither the weapon container nor the display data. The
    /// popup is left out and the error carries the weapon's name, so the faulty content can be
    /// found.
    /// </summary>
    [Fact]
    public void AWeaponWithoutDisplayDataGetsNoPopupInsteadOfANullRead()
    {
        var popups = ConfigAsset.Create<PopupDataList>();
        var reward = new RewardData();
        reward.AddItemReward(EItemType.weapons, "ghost_rifle", EPurchaseState.Locked);
        m_Reward.value = reward;
        var root = UiKit.Inactive("Popups");
        root.AddComponent<ItemRewardPopupCreate>().Set("m_Popups", popups).Set("m_CreatePopups", m_ItemPopups).Set("m_CurrentReward", m_Reward)
            .Set("m_WeaponsContainer", ConfigAsset.Create<WeaponContainer>()).Set("m_WeaponDisplayData", DataAssets.Metas());
        root.SetActive(true);

        m_ItemPopups.Raise();

        Assert.Equal(0, popups.count);
        Assert.Contains(LogLines.Lines, l => l.level == LogLevel.Error && l.message.Contains("ghost_rifle", StringComparison.Ordinal));
    }

    /// <summary>
    /// Of the four weapon names just "locked" is granted: "owned" is bought, "buyable" is already
    /// available and the empty name is passed over.
    /// </summary>
    [Fact]
    public void ForcedItemsSkipOwnedOrBuyableOnesAndRolesAreGrantedWithoutAPopup()
    {
        Items(EItemType.weapons, State("owned", EItemState.Bought), State("buyable", EItemState.Available), State("locked"));
        Items(EItemType.roles, State("medic"));
        var (_, root) = Rig([Level("1", 0, 0)]);
        root.SetActive(true);
        var forced = root.GetComponent<ForcedItemRewardCreate>()!;
        var reward = new RewardData();

        Assert.True(forced.CreateRewardInDictionary(reward, Level("2", 0, 0, weapons: ["owned", "buyable", "locked", ""], roles: ["medic"])));

        Assert.Equal(new[] { "locked.pst" }, reward.weapons!.Keys);
        Assert.Equal(new[] { "medic.pst" }, reward.roles!.Keys);
        // The role is in the reward but not in this count. A popup is what gets claimed, so
        // counting the role would leave a level-up waiting for a claim that never comes.
        Assert.Equal(1, forced.unclaimedRewardCount);
    }

    /// <summary>
    /// Levels are sent as row indexes, so level "3" is 2 and level "5" is 4. The rifle is forced by
    /// both rows and is credited to the first, so row 4 is named just when it adds "other".
    /// </summary>
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(5, false, new[] { 2 })]
    [InlineData(5, true, new[] { 2, 4 })]
    public void ThePastForcedUnlocksAreGrantedOnceWithTheLevelsThatAddedSomething(int rank, bool level4HasOther, int[]? sent)
    {
        Items(EItemType.weapons, State("rifle"), State("other"));
        string[] atFour = level4HasOther ? ["rifle", "other"] : ["rifle"];
        var levels = new[] { Level("1", 0, 0), Level("2", 0, 0), Level("3", 0, 0, weapons: ["rifle"]), Level("4", 0, 0), Level("5", 0, 0, weapons: atFour), Level("6", 0, 0) };
        var (_, root) = Rig(levels);
        var flag = ConfigAsset.Create<BoolEvent>();
        flag.value = true;
        m_Rank.value = rank;
        root.AddComponent<RecheckForcedItemRewards>().Set("m_Rank", m_Rank).Set("m_RankMeta", DataAssets.Metas(levels)).Set("m_ForceRecheck", flag)
            .Set("m_CretePopups", m_ItemPopups).Set("m_Reward", m_Reward);
        root.SetActive(true);

        // SingleOrDefault throws on a second match, so this line also checks that the unlock was
        // sent at most once.
        var send = Fake.Sends.SingleOrDefault(s => s.Name == "forceunlock");
        if (sent == null)
        {
            Assert.Null(send);
            return;
        }
        // Whitespace is removed first, so the match does not depend on how the payload's JSON is
        // laid out.
        Assert.Contains($"[{string.Join(",", sent)}]", send!.Payload!.Replace(" ", "").Replace("\n", ""), StringComparison.Ordinal);
        Assert.Equal(new[] { "item popups" }, m_Heard);
        // Raising the flag again must not send the same unlocks a second time.
        flag.value = true;
        Assert.Single(Fake.Sends, s => s.Name == "forceunlock");
    }
}
