using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Puts the next pending box on the card row (compensation in place of items the player owns) and turns a card
/// pick into the box's removal, the "pickbox" command and the reward's local application. One pick per box on show:
/// a second card pressed before the row hides must not claim the same ticket again. Once the backend grants the
/// picked reward, the reward popup shows it as the card did.
/// </summary>
public class LootboxReward : SceneComponent
{
    public const string s_SecondPick = "LootboxReward::OnClaim the box {0} was already picked: card {1} ignored";

    [SerializeField] private LootboxCount? m_LootboxCount;
    [SerializeField] private LootboxRewardData? m_Rewards;
    [SerializeField] private RewardDataEvent?[] m_LootboxRewards = System.Array.Empty<RewardDataEvent?>();
    [SerializeField] private RewardDataEvent? m_ClaimedReward;
    [SerializeField] private ItemStateContainer?[] m_Items = System.Array.Empty<ItemStateContainer?>();
    [SerializeField] private SOEvent? m_StartDissolve;
    /// <summary>Raised instead of the dissolve in quick-pick mode: the row hides at once for the next box.</summary>
    [SerializeField] private SOEvent? m_StartQuickHide;
    /// <summary>One display record per card position, as the cards show them.</summary>
    [SerializeField] private RewardDisplayDataEvent?[] m_CardDisplays = System.Array.Empty<RewardDisplayDataEvent?>();
    [SerializeField] private PopupDataList? m_Popups;
    [SerializeField] private BoolEvent? m_QuickPickEnabled;
    [SerializeField] private IntEvent? m_ClaimedLootbox;

    [NonSerialized] private long m_TicketId;
    [NonSerialized] private bool m_ShowingReward;
    // No box on show counts as picked: a card pressed before the first box arrives claims nothing.
    [NonSerialized] private bool m_Picked = true;
    private Action? m_OnClaim;
    private Fennick.Delegates.BoolDelegate? m_OnHasRewards;

    public long ticketId => m_TicketId;

    protected override void OnEnable()
    {
        m_ClaimedLootbox?.Register(m_OnClaim ??= OnClaim);
        m_Rewards?.RegisterHasRewardsCallback(m_OnHasRewards ??= OnHasRewards);
        OnHasRewards(m_Rewards?.hasRewards ?? false);
    }

    protected override void OnDisable()
    {
        m_ShowingReward = false;
        m_Picked = true;
        if (m_OnClaim != null)
            m_ClaimedLootbox?.Unregister(m_OnClaim);
        if (m_OnHasRewards != null)
            m_Rewards?.UnregisterHasRewardsCallback(m_OnHasRewards);
    }

    private void OnHasRewards(bool has)
    {
        if (!has || m_ShowingReward)
            return;
        m_ShowingReward = true;
        ShowReward();
    }

    public void ShowReward()
    {
        if (m_Rewards == null)
            return;
        var (ticket, box) = m_Rewards.GetNext();
        if (box == null)
            return;
        m_TicketId = ticket;
        m_Picked = false;
        var rewards = BuildCompensatedRewards(box, m_Items);
        for (int i = 0; i < rewards.Length && i < m_LootboxRewards.Length; i++)
        {
            if (m_LootboxRewards[i] != null)
                m_LootboxRewards[i]!.value = rewards[i]!;
        }
    }

    /// <summary>
    /// The cards as shown: card i becomes compensation i when any of its items is bought already. Only items decide;
    /// positions without compensation and boxes without "comp" keep the rolled reward.
    /// </summary>
    public static VarnexData.RewardData?[] BuildCompensatedRewards(LootBoxes.PendingData box, ItemStateContainer?[]? items)
    {
        var rolled = box.GetOriginalRewards() ?? System.Array.Empty<VarnexData.RewardData?>();
        var compensation = box.GetCompensationRewards();
        if (compensation == null)
            return rolled;
        int shared = System.Math.Min(rolled.Length, compensation.Length);
        for (int i = 0; i < shared; i++)
        {
            if (compensation[i] != null && rolled[i] != null && OwnsAny(rolled[i]!, items))
                rolled[i] = compensation[i];
        }
        return rolled;
    }

    private static bool OwnsAny(VarnexData.RewardData reward, ItemStateContainer?[]? items)
    {
        if (!reward.GetAllItems(out var byKind))
            return false;
        foreach (var (kind, names) in byKind)
        {
            var container = items != null && (int)kind >= 0 && (int)kind < items.Length ? items[(int)kind] : null;
            foreach (var name in names)
            {
                if (container?.Get(name)?.CheckFlag(EItemState.Bought) == true)
                    return true;
            }
        }
        return false;
    }

    public void OnClaim()
    {
        int index = m_ClaimedLootbox?.value ?? -1;
        if (m_Picked || index < 0 || index >= m_LootboxRewards.Length)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, s_SecondPick, m_TicketId, index), this);
            return;
        }
        m_Picked = true;
        m_LootboxCount?.Claim();
        m_Rewards?.Remove(m_TicketId);
        if (m_QuickPickEnabled == null || !m_QuickPickEnabled.value)
            m_StartDissolve?.Raise();
        else
            m_StartQuickHide?.Raise();
        var reward = index >= 0 && index < m_LootboxRewards.Length ? m_LootboxRewards[index]?.value : null;
        // A card of free points is answered with them in the box section: expect exactly those.
        var free = reward?.box is { } box ? new VarnexPickBox.DefaultDelta(box.fp) : new VarnexPickBox.DefaultDelta();
        // the record as shown now: by the answer the row may show the next box
        var shown = index < m_CardDisplays.Length ? m_CardDisplays[index]?.value : null;
        var popups = m_Popups;
        long ticket = m_TicketId;
        VarnexPickBox.Send(new VarnexPickBox.RequestData(index, m_TicketId), new VarnexPickBoxDelta(reward ?? new VarnexData.RewardData(), free),
            shown == null || popups == null ? null : () => popups.Add(new LootboxRewardPopupData(ticket.ToString(System.Globalization.CultureInfo.InvariantCulture), shown)));
        if (m_ClaimedReward != null)
            m_ClaimedReward.value = reward!;
    }
}
