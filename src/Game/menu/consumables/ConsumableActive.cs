/*
 * Base for components that track one consumable picked by id. Enabling registers on the id channel
 * and resolves the present id at once; a new id calls ChangeItem, moves the count listener to the
 * new entry, and ends in OnCount or OnZero. Later count changes reach the same two methods through
 * OnCountChange.
 */
using Engine;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>Follows the consumable an id channel names (say the equipped one of a type) and reacts to its owned count.</summary>
public abstract class ConsumableActive : SceneComponent
{
    [SerializeField] protected StringEvent m_SelectedId;
    [SerializeField] protected ConsumableStates m_ConsumableStates;

    /// <summary>
    /// Holds a blank entry until the first id is resolved; after that, null means the id has no
    /// entry.
    /// </summary>
    [NonSerialized] protected ConsumableData? m_ActiveData = new();
    /// <summary>
    /// Null at first, so the first OnItemChange passes even for an empty id, since a missing id is
    /// turned into the empty string.
    /// </summary>
    [NonSerialized] protected string? m_PreviousId;
    [NonSerialized] private Action? m_OnItem;
    [NonSerialized] private Action<long>? m_OnCount;

    private Action onItem => m_OnItem ??= OnItemChange;
    private Action<long> onCount => m_OnCount ??= OnCountChange;

    public ConsumableData? activeData => m_ActiveData;

    protected override void Awake() => OnCreate();

    protected override void OnDestroy() => OnDestroyed();

    protected override void OnEnable() => OnEnabled();

    protected override void OnDisable() => OnDisabled();

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnEnabled()
    {
        m_SelectedId?.Register(onItem);
        OnItemChange();
    }

    // the count listener stays: re-enabling with the same id changes nothing
    protected virtual void OnDisabled() => m_SelectedId?.Unregister(onItem);

    public void OnItemChange()
    {
        string id = m_SelectedId?.value ?? string.Empty;
        if (string.Equals(id, m_PreviousId, StringComparison.Ordinal))
            return;
        m_PreviousId = id;
        // Runs while m_ActiveData is still the former entry, so overrides must work from the id
        // alone.
        ChangeItem(id);
        var data = ConsumableUtils.Find(m_ConsumableStates, id);
        if (!ReferenceEquals(data, m_ActiveData))
        {
            m_ActiveData?.m_Count.UnregisterListener(onCount);
            data?.m_Count.RegisterListener(onCount);
            m_ActiveData = data;
        }
        if (data != null && data.m_Count.value != 0)
            OnCount(data.m_Count.value);
        else
            OnZero();
    }

    public void OnCountChange(long count)
    {
        if (count != 0)
            OnCount(count);
        else
            OnZero();
    }

    protected abstract void ChangeItem(string id);

    protected abstract void OnZero();

    protected abstract void OnCount(long count);
}
