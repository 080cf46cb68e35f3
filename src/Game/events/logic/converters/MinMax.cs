/*
 * Scans m_Events for the extreme value when m_RequestResult raises, on enable if asked, or through
 * Recalculate.
 */
using Engine;

namespace SOEvents.UI;

/// <summary>The smallest or largest value of several channels, on request; the earliest channel wins a tie.</summary>
public abstract class MinMax<EventType, ValueType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    /// <summary>
    /// The numbers are factors in OnResultRequest, where -1 turns the comparison round.
    /// </summary>
    public enum EMinMax
    {
        Min = -1,
        Max = 1,
    }

    public EventType m_Result;
    public SOEvent m_RequestResult;
    public bool m_RecalculateOnEnable;
    public EMinMax m_MinMax = EMinMax.Max;
    public EventType[] m_Events = System.Array.Empty<EventType>();

    [NonSerialized] private Comparer<ValueType>? m_Comparer;
    [NonSerialized] private Action? m_Request;

    private Action Request => m_Request ??= OnResultRequest;

    protected override void OnEnable()
    {
        m_RequestResult.Register(Request);
        if (m_RecalculateOnEnable)
            OnResultRequest();
    }

    protected override void OnDisable() => m_RequestResult.Unregister(Request);

    public void Recalculate() => OnResultRequest();

    private void OnResultRequest()
    {
        // With no channels there is no extreme, so m_Result keeps its value.
        if (m_Events is null || m_Events.Length == 0)
            return;
        m_Comparer ??= Comparer<ValueType>.Default;
        var best = m_Events[0].value;
        for (int i = 1; i < m_Events.Length; i++)
        {
            var candidate = m_Events[i].value;
            // For Min, 3 against a best of 5 gives sign -1 times -1, which is 1, so 3 is taken;
            // for Max the product is -1 and 3 is passed over.
            if (System.Math.Sign(m_Comparer.Compare(candidate, best)) * (int)m_MinMax > 0)
                best = candidate;
        }
        m_Result.value = best;
    }
}
