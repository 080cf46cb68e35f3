/*
 * Checks three parts that react to shared event assets: the experience figures of a rank, the
 * analytics for a claimed level-up, and the popup for a currency reward. Each test wires assets
 * into an inactive object by field name, activates it, then changes a value or raises an event and
 * reads the result from those same assets. The rank, the experience values and the reward are
 * fields here, so components and assertions look at one instance. Wiring has to come before
 * activation, because a component may read its fields as soon as it wakes.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Levelup;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Progression;

/// <summary>Rank records and experience figures, the level-up analytics and the currency popup.</summary>
public sealed class RankProgressTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Positions matter: index 0 is the step to a rank and index 1 the running total, the order in
    /// which Rank fills the values and the EnumValue keys read them.
    /// </summary>
    private readonly EnumType m_Fields = DataAssets.Enum("RankFields", "Required", "TotalRequired");
    private readonly IntEvent m_Rank = ConfigAsset.Create<IntEvent>("Rank");
    private readonly LongEvent m_TotalXp = ConfigAsset.Create<LongEvent>("TotalXp");
    private readonly LongEvent m_Clamped = ConfigAsset.Create<LongEvent>("Clamped");
    private readonly LongEvent m_CurrentXp = ConfigAsset.Create<LongEvent>("CurrentXp");
    private readonly LongEvent m_RequiredXp = ConfigAsset.Create<LongEvent>("RequiredXp");
    private readonly LongEvent m_TotalRequired = ConfigAsset.Create<LongEvent>("TotalRequired");
    private readonly RewardDataEvent m_Reward = ConfigAsset.Create<RewardDataEvent>("Reward");

    public void Dispose() => m_Host.Reset();

    private MetaObject Rank(long required, long total)
        => DataAssets.Meta($"rank{total}", DataAssets.Linked(new EnumLinkedData(m_Fields, DataAssets.Long(required), DataAssets.Long(total))));

    /// <summary>
    /// The table holds totals 0, 100 and 300. At rank 0 with 150 points the next rank needs 100, so
    /// both the current and the clamped figure stop at 100. At rank 1 the current figure is 150 -
    /// 100 = 50. At rank 2 no further rank exists, so the last record also serves as the next one:
    /// 400 - 300 = 100, with the total clamped to 300. Rank 7 must give the same figures.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 100, 100, 100, 100)]
    [InlineData(1, 150, 200, 300, 50, 150)]
    [InlineData(2, 400, 200, 300, 100, 300)]
    [InlineData(7, 400, 200, 300, 100, 300)]
    public void TheFiguresComeFromTheNextRankAndTheCurrentOnesTotal(int rank, long total, long required, long totalRequired, long current, long clamped)
    {
        var current0 = ConfigAsset.Create<EnumLinkedContainerEvent>();
        var next = ConfigAsset.Create<EnumLinkedContainerEvent>();
        var root = UiKit.Inactive("Rank");
        root.AddComponent<PlayerRankData>().Set("m_Rank", m_Rank).Set("m_RankData", DataAssets.Metas(Rank(0, 0), Rank(100, 100), Rank(200, 300)))
            .Set("m_CurrentRankData", current0).Set("m_NextRankData", next);
        // The two record events are the link between the components: only PlayerRankData gets the
        // rank table, and the calculation sees the current and next record through the shared
        // assets.
        root.AddComponent<PlayerXpCalculate>().Set("m_CurrentRankData", current0).Set("m_NextRankData", next).Set("m_TotalXp", m_TotalXp)
            .Set("m_TotalXpClamped", m_Clamped).Set("m_CurrentXp", m_CurrentXp).Set("m_RequiredXP", m_RequiredXp).Set("m_TotalRequiredXp", m_TotalRequired)
            .Set("m_RequiredXpEnum", new EnumValue(m_Fields, 0)).Set("m_TotalRequiredXpEnum", new EnumValue(m_Fields, 1));
        m_TotalXp.value = total;
        root.SetActive(true);
        // past the table the current record is missing and the last total stays: reach it from the last rank
        m_Rank.value = Math.Min(rank, 2);
        m_Rank.value = rank;

        Assert.Equal((required, totalRequired, current, clamped), (m_RequiredXp.value, m_TotalRequired.value, m_CurrentXp.value, m_Clamped.value));
        Assert.Equal(rank <= 2, current0.value != null);
    }

    [Fact]
    public void AClaimedLevelUpIsReportedWithItsGoldAndDiamondEvenWhenTheRewardIsClearedFirst()
    {
        var claim = ConfigAsset.Create<SOEvent>();
        var events = ConfigAsset.Create<EventParameters>();
        var sent = new List<(string, string, int, string)>();
        // The parameters asset is reused for every report, so its fields are copied at each raise;
        // keeping the asset itself would show only the last report.
        events.Register(() => sent.Add((events.m_Modifier, events.m_Action, events.m_Value, events.m_Object)));
        // the level-up's own handler clears the reward before the analytics hear the claim
        claim.Register(() => m_Reward.value = null!);
        var root = UiKit.Inactive("Analytics");
        root.AddComponent<PlayerLevelUpAnalytics>().Set("m_Rank", m_Rank).Set("m_ClaimLevelUp", claim).Set("m_CurrentReward", m_Reward).Set("m_EventParameters", events);
        root.SetActive(true);
        m_Host.Step(0f);
        // Rank and reward arrive after the component has started, so it can take note of the
        // reward before the claim clears it.
        m_Rank.value = 3;
        m_Reward.value = new Fennick.VarnexData.RewardData { gold = 500, diamond = 20 };

        claim.Raise();
        // The second claim has no new reward behind it and must add nothing to the three reports.
        claim.Raise();

        Assert.Equal(new[] { ("", "LEVELUP", 0, "3"), ("GOLD", "LEVELUPREWARD", 500, "3"), ("DIAMOND", "LEVELUPREWARD", 20, "3") }, sent);
    }

    /// <summary>
    /// Recon points already held count against the three locations in the order, together with the
    /// unlocked ones: 1 + 0 leaves some to unlock, while 1 + 2 = 3 leaves none.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 1, false)]
    public void TheCurrencyPopupShowsReconOnlyWhileLocationsRemain(long recon, int unlocked, bool shown)
    {
        var displays = ConfigAsset.Create<RewardDisplayDataContainer>();
        displays.m_Data = Enumerable.Range(0, 7).Select(_ => ConfigAsset.Create<RewardDisplayData>()).ToArray();
        var popups = ConfigAsset.Create<PopupDataList>();
        var create = ConfigAsset.Create<SOEvent>();
        var reconPoints = ConfigAsset.Create<LongEvent>();
        reconPoints.value = recon;
        var unlockedLocations = ConfigAsset.Create<CustomConfigAssetContainer>();
        unlockedLocations.m_Data = Enumerable.Range(0, unlocked).Select(_ => ConfigAsset.Create<CustomConfigAsset>()).ToArray();
        var root = UiKit.Inactive("CurrencyPopup");
        root.AddComponent<CurrencyRewardPopupCreate>().Set("m_CreatePopup", create).Set("m_Popups", popups).Set("m_CurrentReward", m_Reward)
            .Set("m_Recon", reconPoints).Set("m_UnlockedLocations", unlockedLocations).Set("m_CurrencyDisplayData", displays)
            .Set("m_LocationOrder", DataAssets.Metas(DataAssets.Meta("a"), DataAssets.Meta("b"), DataAssets.Meta("c")));
        root.SetActive(true);
        m_Reward.value = new Fennick.VarnexData.RewardData { gold = 500, talentLvl = 1, recon = 1 };

        create.Raise();

        var popup = Assert.IsType<LevelUpRewardData>(Assert.Single(popups.data));
        // Gold alone becomes a counted entry; the talent level adds none, and recon is told
        // through its own flag.
        Assert.Equal(new[] { 500L }, popup.displayData.Select(d => d.count));
        Assert.Equal(shown, popup.hasRecon);
        // The display assets are shared, so the amount must not be written into the first of them.
        Assert.Equal(0, displays[0].count);
    }
}
