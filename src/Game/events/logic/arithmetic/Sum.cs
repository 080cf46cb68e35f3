using Engine;

namespace SOEvents;

/// <summary>The sum of any channels' numbers, recomputed on every raise of one of them while enabled.</summary>
public abstract class Sum<EventType, ValueType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    public SOEvent[] m_SumParams = System.Array.Empty<SOEvent>();
    public EventType m_Result;

    [NonSerialized] private Action? m_OnChange;

    private Action OnChange => m_OnChange ??= OnValueChange;

    protected override void OnEnable()
    {
        foreach (var p in m_SumParams)
            p?.Register(OnChange);
        OnValueChange();
    }

    protected override void OnDisable()
    {
        foreach (var p in m_SumParams)
            p?.Unregister(OnChange);
    }

    public abstract ValueType ConvertToValue(double value);

    protected void OnValueChange()
    {
        if (m_SumParams is null || m_SumParams.Length == 0)
            return;
        m_Result.value = ConvertToValue(Arithmetic.Add(m_SumParams, GetType().Name));
    }
}
