/*
 * Turns a claimed level-up into analytics events that share one parameters object. Reward changes
 * are remembered as they arrive, and the claim handler then sends the level-up event, followed by
 * one event per currency the reward contains. Registration happens in Start and is undone in
 * OnDestroy.
 */
using Engine;
using Fennick.Backend;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>Reports a claimed level-up and its gold and diamond reward.</summary>
public class PlayerLevelUpAnalytics : SceneComponent
{
    public const string k_Action = "LEVELUP";
    public const string k_RewardAction = "LEVELUPREWARD";
    public const string k_Gold = "GOLD";
    public const string k_Diamond = "DIAMOND";

    [SerializeField] private IntEvent? m_Rank;
    [SerializeField] private SOEvent? m_ClaimLevelUp;
    [SerializeField] private RewardDataEvent? m_CurrentReward;
    [SerializeField] private EventParameters? m_EventParameters;

    // the level-up clears its reward on the same claim; whichever handler runs first, the reward read is this one
    private RewardData? m_Claimed;

    protected override void Start()
    {
        m_CurrentReward?.Register(OnRewardChange);
        m_ClaimLevelUp?.Register(OnLevelupClaim);
        // Picks up a reward that was already set before registration, since that change raised no
        // call here.
        OnRewardChange();
    }

    protected override void OnDestroy()
    {
        m_CurrentReward?.Unregister(OnRewardChange);
        m_ClaimLevelUp?.Unregister(OnLevelupClaim);
    }

    private void OnRewardChange()
    {
        if (m_CurrentReward?.value is { } reward)
            m_Claimed = reward;
    }

    public void OnLevelupClaim()
    {
        var reward = m_CurrentReward?.value ?? m_Claimed;
        // Forgotten after one claim, so a later claim with an empty channel cannot report the old
        // reward again.
        m_Claimed = null;
        if (reward == null || m_EventParameters == null)
            return;
        // Set once, because Send changes the other parameters and leaves the object alone.
        m_EventParameters.SetObject(m_Rank?.value ?? 0);
        Send("", k_Action, 0);
        if (reward.gold is { } gold)
            Send(k_Gold, k_RewardAction, Clamp(gold));
        if (reward.diamond is { } diamond)
            Send(k_Diamond, k_RewardAction, Clamp(diamond));
    }

    /// <summary>
    /// Saturates instead of wrapping: 3,000,000,000 becomes 2,147,483,647, where a plain unchecked
    /// cast would turn negative.
    /// </summary>
    private static int Clamp(long amount) => (int)Math.Clamp(amount, int.MinValue, int.MaxValue);

    private void Send(string modifier, string action, int value)
    {
        m_EventParameters!.SetModifier(modifier);
        m_EventParameters.SetAction(action);
        m_EventParameters.SetValue(value);
        m_EventParameters.Raise();
    }
}
