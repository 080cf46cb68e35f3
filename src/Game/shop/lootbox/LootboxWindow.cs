using System.Collections;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The lootbox screen: hands every unused ticket to the backend when it opens, follows whether boxes wait, works
/// out which cards of the next box are rare, and pairs the card row's animation events. The supply deliveries
/// open the same screen (raise its open channel after adding pending boxes); it returns to the shop when it was
/// entered from there, otherwise it offers its exit popup once no box is left.
/// </summary>
public class LootboxWindow : SceneComponent
{
    public const string s_NoTables = "LootboxWindow::RecheckRarity no drop tables: every card is shown as common";

    [SerializeField] private LootboxCount? m_LootboxCount;
    [SerializeField] private LootboxRewardData? m_Rewards;
    [SerializeField] private SOEvent? m_ShowClaim;
    [SerializeField] private SOEvent? m_ShowQuickPickClaim;
    [SerializeField] private SOEvent? m_ResetLootboxes;
    [SerializeField] private SOEvent? m_AnimationFinished;
    [SerializeField] private SOEvent? m_HideCards;
    [SerializeField] private SOEvent? m_StartDissolve;
    [SerializeField] private SOEvent? m_RequestToOpenShopWindow;
    [SerializeField] private BoolEvent? m_HasRewards;
    [SerializeField] private BoolEvent? m_EnteredFromShop;
    [SerializeField] private BoolEvent? m_SteamVisible;
    [SerializeField] private BoolEvent? m_VisibleExitPopup;
    [SerializeField] private BoolEvent? m_QuickPickEnabled;
    [SerializeField] private BoolEvent? m_VisibleFirstLootbox;
    [SerializeField] private BoolEvent? m_LootboxesReceived;
    [SerializeField] private BoolEvent?[] m_RareChests = System.Array.Empty<BoolEvent?>();
    [SerializeField] private MetaObjectContainer?[] m_LootboxesTables = System.Array.Empty<MetaObjectContainer?>();
    [SerializeField] private EnumValue m_RareEnum = new();

    [NonSerialized] private int m_FinishedAnimations;
    // Between a pick and the row's reset: a reveal still finishing must not bring the pick hint back.
    [NonSerialized] private bool m_Dissolving;
    private Fennick.Delegates.BoolDelegate? m_OnRewardCountChange;
    private Action? m_OnHideCards, m_OnReset, m_OnAnimationFinish, m_OnDissolve;

    public int finishedAnimations => m_FinishedAnimations;

    protected override void OnEnable()
    {
        Set(m_LootboxesReceived, false);
        Set(m_VisibleExitPopup, false);
        Set(m_VisibleFirstLootbox, false);
        m_Rewards?.RegisterHasRewardsCallback(m_OnRewardCountChange ??= OnRewardCountChange);
        m_HideCards?.Register(m_OnHideCards ??= ShowCards);
        m_ResetLootboxes?.Register(m_OnReset ??= ResetWindow);
        m_AnimationFinished?.Register(m_OnAnimationFinish ??= OnAnimationFinish);
        m_StartDissolve?.Register(m_OnDissolve ??= OnStartDissolve);
        UseTickets();
        OnRewardCountChange(m_Rewards?.hasRewards ?? false);
    }

    protected override void Start()
    {
        if (m_Rewards != null && m_Rewards.hasRewards)
            RecheckRarity();
    }

    protected override void OnDisable()
    {
        if (m_OnRewardCountChange != null)
            m_Rewards?.UnregisterHasRewardsCallback(m_OnRewardCountChange);
        if (m_OnHideCards != null)
            m_HideCards?.Unregister(m_OnHideCards);
        if (m_OnReset != null)
            m_ResetLootboxes?.Unregister(m_OnReset);
        if (m_OnAnimationFinish != null)
            m_AnimationFinished?.Unregister(m_OnAnimationFinish);
        if (m_OnDissolve != null)
            m_StartDissolve?.Unregister(m_OnDissolve);
        m_Dissolving = false;
        m_FinishedAnimations = 0;
    }

    /// <summary>Every ticket at once, counted off locally first; the answer's boxes land in the pending boxes.</summary>
    public void UseTickets()
    {
        if (m_LootboxCount?.count == null)
            return;
        int n = m_LootboxCount.count.value;
        if (n <= 0)
            return;
        m_LootboxCount.UseTickets();
        VarnexUseTicket.Send(new VarnexUseTicketDelta(-n, n));
    }

    public void OnRewardCountChange(bool has)
    {
        if (has)
            Set(m_LootboxesReceived, true);
        if (m_HasRewards == null || m_HasRewards.value == has)
            return;
        m_HasRewards.value = has;
        Set(m_SteamVisible, has);
        RecheckRarity();
    }

    /// <summary>
    /// The next box's rare flags, each card's key looked up from the box's own tier's table onwards, wrapping round.
    /// Every flag starts from common for each box, so a key no table holds never keeps the flag of the box before.
    /// </summary>
    public void RecheckRarity()
    {
        var (_, box) = m_Rewards != null ? m_Rewards.GetNext() : (0, null);
        if (box == null)
            return;
        var keys = box.GetKeys() ?? System.Array.Empty<string?>();
        var flags = Rarity(keys, box.tier, m_LootboxesTables, m_RareEnum);
        if (flags == null)
            Log.Warning(s_NoTables, this);
        for (int i = 0; i < m_RareChests.Length; i++)
        {
            if (m_RareChests[i] != null)
                m_RareChests[i]!.value = flags != null && i < flags.Length && flags[i];
        }
    }

    /// <summary>The rare flag per key: tables tier, tier + 1, … modulo their number; none without tables.</summary>
    public static bool[]? Rarity(string?[] keys, int tier, MetaObjectContainer?[]? tables, EnumValue rareKey)
    {
        int n = tables?.Length ?? 0;
        if (n == 0)
            return null;
        var flags = new bool[keys.Length];
        int start = ((tier % n) + n) % n;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] is not { } key)
                continue;
            for (int step = 0; step < n; step++)
            {
                var entry = tables![(start + step) % n]?.Find(key);
                if (entry == null)
                    continue;
                flags[i] = ((entry.Get(rareKey) as IntValue)?.value ?? 0) > 0;
                break;
            }
        }
        return flags;
    }

    public void OnAnimationFinish()
    {
        if (m_Dissolving)
            return;
        if (m_FinishedAnimations == 0)
        {
            m_FinishedAnimations = 1;
            return;
        }
        m_FinishedAnimations = 0;
        m_ShowClaim?.Raise();
    }

    /// <summary>The box was picked: the row dissolves, and its reveal counts afresh from the reset on.</summary>
    public void OnStartDissolve()
    {
        m_Dissolving = true;
        m_FinishedAnimations = 0;
    }

    public void ResetWindow()
    {
        m_Dissolving = false;
        Set(m_VisibleFirstLootbox, false);
        if (m_LootboxCount?.available == null || m_LootboxCount.available.value <= 0)
        {
            CloseWindow();
            return;
        }
        if (m_VisibleExitPopup != null && m_VisibleExitPopup.value)
            m_VisibleExitPopup.value = false;
        if (m_SteamVisible != null && m_SteamVisible.value)
        {
            m_SteamVisible.value = false;
            m_SteamVisible.value = true;
        }
        RecheckRarity();
    }

    public void ShowCards()
    {
        if (m_QuickPickEnabled == null || !m_QuickPickEnabled.value)
            return;
        if (m_LootboxCount?.available != null && m_LootboxCount.available.value > 0)
            StartRoutine(ShowNextClaim());
        else
            CloseWindow();
    }

    public void CloseWindow()
    {
        if (m_EnteredFromShop != null && m_EnteredFromShop.value)
            m_RequestToOpenShopWindow?.Raise();
        else
            Set(m_VisibleExitPopup, true);
        Set(m_EnteredFromShop, false);
    }

    private IEnumerator ShowNextClaim()
    {
        yield return WaitEndOfFrame.Instance;
        m_ShowQuickPickClaim?.Raise();
        m_ShowClaim?.Raise();
    }

    private static void Set(BoolEvent? channel, bool value)
    {
        if (channel != null)
            channel.value = value;
    }
}
