/*
 * While enabled, a raise of m_RequestResults adds up the parameters as doubles and writes the
 * total, converted by the subclass, to m_Result. Raises of the parameters themselves are not
 * followed, so the result stays as it was until the next request.
 */
using Engine;

namespace SOEvents;

/// <summary>A sum recomputed only when its request channel raises.</summary>
public abstract class SumRequest<EventType, ValueType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    public SOEvent[] m_SumParams = System.Array.Empty<SOEvent>();
    public EventType m_Result;
    public SOEvent? m_RequestResults;
    public bool m_RealculateOnEnable;

    [NonSerialized] private Action? m_OnChange;

    private Action OnChange => m_OnChange ??= OnValueChange;

    protected override void OnEnable()
    {
        m_RequestResults?.Register(OnChange);
        if (m_RealculateOnEnable)
            OnValueChange();
    }

    protected override void OnDisable() => m_RequestResults?.Unregister(OnChange);

    public abstract ValueType ConvertToValue(double value);

    private void OnValueChange()
    {
        // An empty list leaves m_Result untouched instead of writing 0.
        if (m_SumParams is null || m_SumParams.Length == 0)
            return;
        m_Result.value = ConvertToValue(Arithmetic.Add(m_SumParams, GetType().Name));
    }
}
