namespace SOEvents;

/// <summary>The sum of any channels' numbers, recomputed on every raise of one of them while enabled.</summary>
public abstract class Sum<EventType, ValueType> : ParameterArithmetic<EventType, ValueType> where EventType : BaseEvent<ValueType>
{
    public SOEvent[] m_SumParams = System.Array.Empty<SOEvent>();
    public EventType m_Result;

    protected override SOEvent[] parameters => m_SumParams;

    protected override EventType result => m_Result;

    protected override double Fold(SOEvent[] values) => Arithmetic.Add(values, GetType().Name);
}
