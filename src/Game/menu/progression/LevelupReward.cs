using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>
/// One share of a level-up reward: writes its part into the reward record and stays pending until the player claims
/// the popup that shows it.
/// </summary>
public abstract class LevelupReward : SceneComponent
{
    [SerializeField] protected SOEvent? m_OnClaim;
    [SerializeField] protected BoolEvent? m_Reset;

    private bool m_HasReward;

    public virtual bool hasReward
    {
        get => m_HasReward;
        protected set => m_HasReward = value;
    }

    public virtual void RestoreInitialState() => hasReward = false;

    protected override void Awake()
    {
        m_OnClaim?.Register(OnClaim);
        m_Reset?.Register(ResetInternal);
    }

    protected override void OnDestroy()
    {
        m_OnClaim?.Unregister(OnClaim);
        m_Reset?.Unregister(ResetInternal);
    }

    protected virtual void OnClaim() => hasReward = false;

    private void ResetInternal()
    {
        if (m_Reset != null && m_Reset.value)
            RestoreInitialState();
    }

    /// <summary>
    /// Adds the item when the player neither has it nor may buy it (its state has no flag); an empty name, an item
    /// without a state or a kind without a container adds nothing.
    /// </summary>
    public static bool GenerateUnlockItemReward(RewardData reward, ItemStateContainer?[] itemStates, EItemType itemType, string? itemName)
    {
        if (string.IsNullOrEmpty(itemName) || (int)itemType < 0 || (int)itemType >= itemStates.Length)
            return false;
        var state = itemStates[(int)itemType]?.Get(itemName);
        if (state == null || state.GetState() != EItemState.Nothing)
            return false;
        return reward.AddItemReward(itemType, itemName, (EPurchaseState)state.GetPurchaseState());
    }
}
