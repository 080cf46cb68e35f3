/*
 * Checks that the client and the embedded backend reach the same delivery reward for one battle.
 * Each test starts the backend, patches the stored slots, lets a receiver work out the client's
 * reward, and then reports the match and compares the next player document with it. The receiver
 * has to run before the report, because the backend's answer changes the slots it reads. Client
 * and receiver share the rig's slot model, so patched slots reach the receiver without further
 * wiring.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Game.Tests.Backend.Client;
using Game.Tests.Backend.EconomyCommands;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using Varnex.Local;
using Varnex.Local.Matches;

namespace Game.Tests.Shop.Delivery;

/// <summary>
/// The battle's delivery reward as the client works it out and as the embedded backend applies it to the reported match
/// result: the same boxes in the same free slots, or the same shortening of the running delivery.
/// </summary>
public sealed class EmbeddedDeliveryRewardTests : EmbeddedEconomyTest
{
    private readonly DeliveryRig m_Rig = new();
    private readonly SimpleSubscriptionDictionary m_Subscriptions = ConfigAsset.Create<SimpleSubscriptionDictionary>("SubscriptionSaves");
    private readonly IntEvent m_Difficulty = ConfigAsset.Create<IntEvent>("BattleDifficulty");
    private readonly IntEvent m_Wins = ConfigAsset.Create<IntEvent>("BattleWins");
    private readonly IntEvent m_PassCount = ConfigAsset.Create<IntEvent>("DailyPassCount");
    private readonly BoolEvent m_HasBoxes = ConfigAsset.Create<BoolEvent>("HasBoxReward");
    private readonly BoolEvent m_HasShortening = ConfigAsset.Create<BoolEvent>("HasBoxTimeReductionReward");
    private readonly LongEvent m_Amount = ConfigAsset.Create<LongEvent>("DeliveryRewardDisplay");
    /// <summary>
    /// Keeps match ids apart; it goes up with each reported battle, so two battles in one test
    /// never send the same id.
    /// </summary>
    private int m_Session;

    public EmbeddedDeliveryRewardTests()
        : base("delivery-reward-player", "fennick-embedded-delivery-reward")
    {
    }

    protected override void Configure(VarnexClient client)
    {
        // The client writes the slots of each document into this model, the very one the receiver
        // reads. With a separate instance the receiver would see no slots at all.
        client.m_LootboxDeliveryData = m_Rig.Data;
        client.m_SimpleSubscription = m_Subscriptions;
    }

    /// <summary>The client's reward of a won battle at difficulty 1, worked out before the result reaches the backend.</summary>
    private LootboxDeliveryReceiver Receiver()
    {
        // Difficulty 1 selects the first shortening, 300,000 ms. The pass count is left to the
        // test; at its default of 0 the win alone counts.
        m_Difficulty.value = 1;
        m_Wins.value = 1;
        var holder = UiKit.Inactive("DeliveryReceiver" + m_Session);
        var receiver = holder.AddComponent<LootboxDeliveryReceiver>().Set("m_LootboxDeliveryData", m_Rig.Data)
            .Set("m_LootboxReduction", m_Rig.Reductions).Set("m_BattleDifficulty", m_Difficulty).Set("m_BattleWins", m_Wins)
            .Set("m_HasBoxReward", m_HasBoxes).Set("m_HasBoxTimeReductionReward", m_HasShortening).Set("m_RewardDisplay", m_Amount)
            .Set("m_DailyPassCount", m_PassCount).Set("m_ReductionTime", m_Rig.Key("Reduction"));
        holder.SetActive(true);
        Host.Step();
        return receiver;
    }

    private void Battle()
    {
        // The count is taken before the report, so the drain waits for a document that came after
        // the match and cannot be satisfied by an earlier one.
        int documents = m_documents.Count;
        LocalExports.MatchResults.Report(new MatchResult(Account(), "delivery-" + m_Session++, true, 100, 1, 0, 1, 0, 0, 1, 1));
        EmbeddedBackend.Drain(() => m_documents.Count > documents, "the document after the match");
    }

    private string Account()
    {
        // The account id is created by the backend, so it is read from its database. ExecuteScalar
        // returns the first row, which is enough as these tests use one player. Pooling is off so
        // that closing the connection also lets go of the file.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, "backend.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id FROM accounts";
        return (string)command.ExecuteScalar()!;
    }

    [Fact]
    public void AWonBattleWithTwoFreeSlotsGivesOneWaitingDeliveryAsTheClientShows()
    {
        Start();
        // Only slot 1 is taken, which leaves 0 and 2 free among the ordinary slots. One win fills
        // the lowest free one, so slot 0 is expected next.
        Patch("{\"box\": {\"slots\": {\"1\": {\"tier\": 0, \"id\": 0, \"pend\": {}}}}}");
        Receiver();
        Assert.Equal((1L, true, false), (m_Amount.value, m_HasBoxes.value, m_HasShortening.value));

        Battle();

        var slots = m_documents[^1].box!.slots!;
        Assert.Equal(new[] { 0, 1 }, slots.Keys.Order());
        // A null end means the new delivery waits to be started; its pending map holds one ticket.
        Assert.Equal((null, 0, 1), (slots[0].end, slots[0].id, slots[0].pend!.Count));
    }

    [Fact]
    public void AWonBattleWithNoFreeSlotShortensTheRunningDeliveryByTheClientsAmountAlsoForTheDailyPass()
    {
        Start();
        // The backend runs on real time here, so the end is taken from the system clock. It lies
        // 50 minutes ahead, well beyond the 10 minutes to be cut off.
        long end = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 3_000_000;
        long passEnd = end + 86_400_000;
        // Slot 3 has to be filled too: the subscription is valid for another day, which makes that
        // slot usable, and a free one would turn the reward into a box.
        Patch("{\"storeSpec\": {\"sub\": {\"100\": {\"expire\": " + passEnd + ", \"on\": false}}}, \"box\": {\"slots\": {\"0\": {\"tier\": 0, \"id\": 0, \"end\": " + end
            + ", \"pend\": {}}, \"1\": {\"tier\": 0, \"id\": 0, \"pend\": {}}, \"2\": {\"tier\": 0, \"id\": 0, \"pend\": {}}, \"3\": {\"tier\": 0, \"id\": 0, \"pend\": {}}}}}");
        // The receiver takes the pass from these channels, so they are set by hand to match the
        // patched subscription. The amount is then 300,000 x (1 + 1) = 600,000.
        m_Rig.PassRunning.value = true;
        m_PassCount.value = 1;
        Receiver();
        Assert.Equal((600_000L, false, true), (m_Amount.value, m_HasBoxes.value, m_HasShortening.value));

        Battle();

        // Exact equality works because the backend subtracts from the stored end and not from its
        // current time.
        Assert.Equal(end - m_Amount.value, m_documents[^1].box!.slots![0].end);
    }
}
