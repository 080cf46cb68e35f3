/*
 * Pairs a consumable's serialized id and type with run-time observables that are left out of
 * serialization. The constructor runs Reset, so a new entry starts with zero counts and no refill.
 */
using Fennick.Configs;
using Fennick.Events;
using Fennick.VarnexData;

namespace Fennick.Consumable;

/// <summary>One consumable the player can own; its run-time values are observables that the document step writes.</summary>
[Serializable]
public class ConsumableData
{
    public string m_Id = string.Empty;
    public EConsumableType m_Type;
    [NonSerialized] public BaseEvent<ESelectedRefill> m_Refill = new();
    [NonSerialized] public LongEvent m_Count = new();
    [NonSerialized] public LongEvent m_PurchasedCount = new();
    [NonSerialized] public IntEvent m_Tier = new();
    [NonSerialized] public BoolEvent m_TierupAvailable = new();
    [NonSerialized] public CustomConfigAsset? m_SelectorId;

    public ConsumableData()
    {
        Reset();
    }

    public string id => m_Id;

    public EConsumableType type => m_Type;

    /// <summary>
    /// Writes through the existing event objects instead of replacing them, so registered listeners
    /// stay attached. m_SelectorId keeps its value.
    /// </summary>
    public void Reset()
    {
        m_Count.value = 0;
        m_Refill.value = ESelectedRefill.None;
        m_PurchasedCount.value = 0;
        m_Tier.value = 0;
        m_TierupAvailable.value = false;
    }

    /// <summary>
    /// None and Count both mean no refill; after Reset, for example, the result is false.
    /// </summary>
    public bool IsRefillEnabled() => m_Refill.value is not (ESelectedRefill.None or ESelectedRefill.Count);
}
