/*
 * Plays the lootbox flow against an embedded backend and compares local state with the player
 * documents it returns. Configure hands the client the same reward, count and points assets the
 * tests read, so backend answers show up there. Commands change local values ahead of the answer;
 * Confirmed or RolledBack then settles each one before the next step. The last entry of
 * m_documents serves as the current document, and the baseline is taken from it before anything is
 * bought.
 */
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Fennick.Backend;
using Fennick.VarnexData;
using RewardData = Fennick.VarnexData.RewardData;
using Game.Tests.Backend.EconomyCommands;
using Game.Tests.Events;

namespace Game.Tests.Shop.Lootbox;

/// <summary>
/// A three-box pack bought, opened and picked card by card on the embedded backend: each pick's expected change is the
/// card as the screen shows it, and the stored document gains exactly what the three answers granted.
/// </summary>
public sealed class EmbeddedLootboxOpeningTests : EmbeddedEconomyTest
{
    private readonly LootboxRewardData m_Rewards = ConfigAsset.Create<LootboxRewardData>("Rewards");
    private readonly LootboxRig m_Rig = new();
    private readonly SOEvents.IntEvent m_FreePoints = ConfigAsset.Create<SOEvents.IntEvent>("FreePoints");

    public EmbeddedLootboxOpeningTests()
        : base("lootbox-opening-player", "fennick-embedded-lootbox-opening")
    {
    }

    protected override void Configure(VarnexClient client)
    {
        client.m_LootboxRewards = m_Rewards;
        client.m_LootboxCount = m_Rig.Count;
        client.m_LootboxFreePoints = m_FreePoints;
    }

    [Fact]
    public void FreeBoxesTheBackendsOwnPointsDoNotAllowAreRefusedAndTheNextDocumentBringsItsPoints()
    {
        Start();
        Patch("{\"box\": {\"cnt\": 0, \"used\": 0, \"fp\": 50, \"pend\": {}}}");
        Assert.Equal(50, m_FreePoints.value);
        // the screen believes in more points than the backend holds
        m_FreePoints.value = 300;
        var total = ConfigAsset.Create<SOEvents.IntEvent>("FreePointsTotal");
        total.value = 100;
        var points = new SceneObject("FreePoints").AddComponent<LootboxFreePoint>().Set("m_LootboxesCount", m_Rig.Count)
            .Set("m_FreePoints", m_FreePoints).Set("m_TotalFreePoints", total);

        // Remembers how many documents have arrived, because the one from the patch already has 50
        // points and no boxes and would satisfy the rollback check at once.
        int documents = m_documents.Count;
        // At 100 points a box, the 300 believed points become three boxes and zero points locally,
        // before the backend has answered.
        points.GetAllLootboxes();
        Assert.Equal((3, 0), (m_Rig.Count.m_Count.value, m_FreePoints.value));

        RolledBack("free boxes without the points", d => m_documents.Count > documents && d.box!.fp == 50 && d.box.cnt == 0);
        Assert.Equal((0, 50), (m_Rig.Count.m_Count.value, m_FreePoints.value));
    }

    /// <summary>
    /// Rebuilds the owned-item view that the reward screen needs from a document. A missing
    /// dictionary gives an empty container, and the bought flag is set for Purchased and
    /// NewPurchased alone.
    /// </summary>
    private static ItemStateContainer States<T>(Dictionary<string, T>? items) where T : Item
    {
        var container = ConfigAsset.Create<ItemStateContainer>();
        container.m_Data = (items ?? new()).Select(p =>
        {
            var state = new ItemState(p.Key);
            if (p.Value.pst is EPurchaseState.Purchased or EPurchaseState.NewPurchased)
                state.SetFlag(EItemState.Bought);
            return state;
        }).ToArray();
        return container;
    }

    /// <summary>
    /// A reward without the given part counts as zero, so cards of different kinds can be added up
    /// together.
    /// </summary>
    private static long Sum(IEnumerable<RewardData> rewards, Func<RewardData, long?> part) => rewards.Sum(r => part(r) ?? 0);

    [Fact]
    public void ThreePickedBoxesAddExactlyTheirAnsweredRewardsAndARestartShowsTheSame()
    {
        Start();
        Patch("{\"gold\": 5000, \"weapons\": {\"usa_rifle_01\": {\"pst\": 2}}, \"box\": {\"cnt\": 0, \"used\": 0, \"fp\": 0, \"pend\": {}}}");
        // Taken after the patch and before the purchase, so the later differences contain this
        // test's commands and nothing from the setup.
        var before = m_documents[^1];

        VarnexPurchaseTicket.Send(new("lootbox_pack_3"), new(Tuple.Create(ECurrencyType.Gold, 1500L), 3));
        Confirmed("the pack");
        // Uses up the three tickets just bought, which is why the final document has a count of 0
        // and 3 used.
        VarnexUseTicket.Send(new(-3, 3));
        Confirmed("useticket");
        Assert.Equal(3, m_Rewards.count);

        var items = new ItemStateContainer?[] { States(before.weapons), States(before.helmets) };
        var granted = new List<RewardData>();
        // The boxes as opened: a later document may hand the container the same boxes again.
        var opened = new List<(long, LootBoxes.PendingData?)>();
        // GetNext leaves the box in the container, so it has to be removed by its ticket for the
        // loop to end.
        while (m_Rewards.hasRewards)
        {
            opened.Add(m_Rewards.GetNext());
            m_Rewards.Remove(opened[^1].Item1);
        }
        for (int pick = 0; pick < 3; pick++)
        {
            var (ticket, box) = opened[pick];
            // Turns the raw box into the cards the player would see, given the items owned before
            // the purchase. Those cards are the expected change sent with the pick.
            var shown = LootboxReward.BuildCompensatedRewards(box!, items);
            // Moves to another card with each pick and wraps around: with two cards, the picks are
            // 0, 1 and 0.
            var card = shown[pick % shown.Length]!;
            // Free points travel in a delta of their own, filled only when the card grants a box
            // part.
            VarnexPickBox.Send(new(pick % shown.Length, ticket), new(card, card.box == null ? new() : new VarnexPickBox.DefaultDelta(card.box.fp)));
            Confirmed($"pick {pick}");
            granted.Add(card);
        }

        // Both restarts finish before the first check runs, since the array is built first. The
        // second document shows that restarting again grants nothing twice.
        foreach (var document in new[] { Restarted(), Restarted() })
        {
            // From the patched 5000 gold, 1500 goes on the pack, so the result is 3500 plus the
            // gold on the picked cards.
            Assert.Equal(before.gold - 1500 + Sum(granted, r => r.gold), document.gold);
            Assert.Equal(before.diamond + Sum(granted, r => r.diamond), document.diamond);
            Assert.Equal((0, 3, 0), (document.box!.cnt, document.box.used, document.box.pend?.Count ?? 0));
            // The patch set the points to 0, so the stored value has to equal the granted sum
            // without a baseline.
            Assert.Equal(Sum(granted, r => r.box?.fp), document.box.fp);
            Assert.Equal(Sum(granted, r => r.ammo?.GetValueOrDefault("ammo_ap")), (document.ammo?.GetValueOrDefault("ammo_ap")?.cnt ?? 0) - (before.ammo?.GetValueOrDefault("ammo_ap")?.cnt ?? 0));
            Assert.Equal(Sum(granted, r => r.meds?.GetValueOrDefault("meds_kit")), (document.meds?.GetValueOrDefault("meds_kit")?.cnt ?? 0) - (before.meds?.GetValueOrDefault("meds_kit")?.cnt ?? 0));
            // Weapon keys have the form id.field, and the part before the dot is the key in the
            // document. A key without a dot would make the slice throw.
            foreach (var weapon in granted.Where(r => r.weapons != null).SelectMany(r => r.weapons!.Keys))
                Assert.Equal(EPurchaseState.NewPurchased, document.weapons![weapon[..weapon.IndexOf('.', StringComparison.Ordinal)]].pst);
        }
    }

    private PlayerDocument Restarted()
    {
        Restart();
        return m_documents[^1];
    }

    public override void Dispose()
    {
        // The reward containers are set on the command types themselves and would outlive this
        // test, so they are cleared before the base class shuts down.
        VarnexUseTicket.SetRewardsContainer(null);
        VarnexStartSupply.SetRewardsContainer(null);
        base.Dispose();
    }
}
