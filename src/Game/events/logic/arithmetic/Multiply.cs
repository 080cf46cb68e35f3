using Engine;

namespace SOEvents;

/// <summary>The product of any channels' numbers, recomputed on every raise of one of them while enabled.</summary>
public abstract class Multiply<EventType, ValueType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    public SOEvent[] m_MultiplyParameters = System.Array.Empty<SOEvent>();
    public EventType m_Result;

    [NonSerialized] private Action? m_OnChange;

    private Action OnChange => m_OnChange ??= OnValueChange;

    protected override void OnEnable()
    {
        foreach (var p in m_MultiplyParameters)
            p?.Register(OnChange);
        OnValueChange();
    }

    protected override void OnDisable()
    {
        foreach (var p in m_MultiplyParameters)
            p?.Unregister(OnChange);
    }

    public abstract ValueType ConvertToValue(double value);

    private void OnValueChange()
    {
        if (m_MultiplyParameters is null || m_MultiplyParameters.Length == 0)
            return;
        m_Result.value = ConvertToValue(Arithmetic.Multiply(m_MultiplyParameters, GetType().Name));
    }
}
