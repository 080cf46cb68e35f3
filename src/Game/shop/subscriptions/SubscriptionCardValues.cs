using Fennick.Configs;
using Fennick.Subscriptions;

namespace Fennick.UI.MainMenu;

/// <summary>The keys of a subscription's configuration that its card reads.</summary>
[Serializable]
public class SubscriptionCardValues
{
    public EnumValue m_Templates = new();
    public EnumValue m_Cost = new();
    public EnumValue m_Reward = new();
    public EnumValue m_Duration = new();
    public EnumValue m_TrialDuration = new();

    public string? Template(MetaObject meta) => (meta.Get(m_Templates) as StringValue)?.value;

    /// <summary>Sets the card from the meta object, named by the subscription's key.</summary>
    public void SetDataForSingleSubscriptionItem(SpecialSubscriptionItem card, MetaObject meta, bool middle)
        => card.SetData(meta.name, SubscriptionKeys.ReadLong(meta, m_Cost), SubscriptionKeys.ReadLong(meta, m_Duration),
            SubscriptionKeys.ReadLong(meta, m_Reward), SubscriptionKeys.ReadLong(meta, m_TrialDuration), middle);
}
