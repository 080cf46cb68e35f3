using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Client;
using Game.Tests.Backend.EconomyCommands;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.Rewards;

/// <summary>
/// A reward waiting on the embedded backend reaches the popup queue through the reward module handler; claimed
/// through the popup, the resent document holds the credit, a restart keeps it, and a second claim changes nothing.
/// </summary>
public sealed class EmbeddedRewardPopupTests : EmbeddedEconomyTest
{
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>();
    private readonly StringEvent m_ClaimId = ConfigAsset.Create<StringEvent>();
    private RewardModuleHandler? m_Handler;

    public EmbeddedRewardPopupTests()
        : base("reward-player", "fennick-embedded-rewards")
    {
    }

    protected override void Configure(VarnexClient client)
    {
        var holder = new SceneObject("ModuleHandlers");
        holder.SetActive(false);
        m_Handler = holder.AddComponent<RewardModuleHandler>();
        m_Handler.m_PopupData = m_Queue;
        m_Handler.m_ClaimEvent = m_ClaimId;
        holder.SetActive(true);
        client.m_ModuleHandlers = holder;
    }

    [Fact]
    public void ARewardClaimedThroughItsPopupIsCreditedOnceAndKeptAfterARestart()
    {
        Start();
        var (gold, diamond) = (m_documents[^1].gold, m_documents[^1].diamond);
        Varnex.Local.LocalExports.Modules.PutReward("prize", 10, "{\"apply\":{\"gold\":500,\"diamond\":20}}");
        EmbeddedBackend.Drain(() => !m_Queue.isEmpty, "reward popup");

        var record = m_Queue.PopFront()!;
        Assert.Equal(("prize", EPopupType.Reward), (record.id, record.popupType));
        var popup = new SceneObject("RewardPopup");
        var display = popup.AddComponent<RewardDisplay>().Set("m_ClaimId", m_ClaimId);
        display.SetData(record);
        m_documents.Clear();
        display.Claim();
        EmbeddedBackend.Drain(() => m_documents.Count > 0, "document after the claim");
        Assert.Equal((gold + 500, diamond + 20), (m_documents[^1].gold, m_documents[^1].diamond));

        // the same claim again: the reward is gone, so nothing changes; a later reward's arrival shows the pumps went by
        display.Claim();
        m_Handler!.Claim("prize");
        Varnex.Local.LocalExports.Modules.PutReward("later", 6, "{\"apply\":{\"gold\":1}}");
        EmbeddedBackend.Drain(() => !m_Queue.isEmpty, "the later reward");
        Assert.Single(m_documents);

        // a new session: the credit is stored, and only the reward not claimed comes again
        m_Queue.Clear();
        Restart();
        Assert.Equal(gold + 500, m_documents[^1].gold);
        EmbeddedBackend.Drain(() => !m_Queue.isEmpty, "the waiting reward");
        Assert.Equal("later", m_Queue.PopFront()!.id);
        Assert.True(m_Queue.isEmpty);
    }
}
