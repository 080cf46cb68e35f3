/*
 * Spends one unit of a stock entry per raise of the trigger, stopping at a count of zero. The id
 * channel is resolved to its entry by OnIdChange, on enable and on change, so TryConsume works on
 * the cached entry without a lookup.
 */
using Engine;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>Uses one of the named consumable each time the trigger raises (an aid kit used in a match).</summary>
public class ConsumablesConsume : SceneComponent
{
    [SerializeField] private SOEvent m_Trigger;
    [SerializeField] private StringEvent m_Id;
    [SerializeField] private ConsumableStates m_States;

    [NonSerialized] private ConsumableData? m_ActiveConsumable;
    [NonSerialized] private string? m_ActiveId;
    [NonSerialized] private Action? m_OnId;
    [NonSerialized] private Action? m_OnTrigger;

    private Action onId => m_OnId ??= OnIdChange;
    private Action onTrigger => m_OnTrigger ??= TryConsume;

    protected override void OnEnable()
    {
        m_Id?.Register(onId);
        m_Trigger?.Register(onTrigger);
        OnIdChange();
    }

    protected override void OnDisable()
    {
        m_Id?.Unregister(onId);
        m_Trigger?.Unregister(onTrigger);
    }

    public void OnIdChange()
    {
        string id = m_Id?.value ?? string.Empty;
        // The cached id starts as null, so the first call gets past this check even for an empty
        // id; a later enable with an unchanged id keeps the earlier lookup.
        if (string.Equals(id, m_ActiveId, StringComparison.Ordinal))
            return;
        m_ActiveId = id;
        m_ActiveConsumable = ConsumableUtils.Find(m_States, id);
    }

    public void TryConsume()
    {
        if (m_ActiveConsumable != null && m_ActiveConsumable.m_Count.value > 0)
            m_ActiveConsumable.m_Count.value -= 1;
    }
}
