namespace SOEvents;

/// <summary>The product of any channels' numbers, recomputed on every raise of one of them while enabled.</summary>
public abstract class Multiply<EventType, ValueType> : ParameterArithmetic<EventType, ValueType> where EventType : BaseEvent<ValueType>
{
    public SOEvent[] m_MultiplyParameters = System.Array.Empty<SOEvent>();
    public EventType m_Result;

    protected override SOEvent[] parameters => m_MultiplyParameters;

    protected override EventType result => m_Result;

    protected override double Fold(SOEvent[] values) => Arithmetic.Multiply(values, GetType().Name);
}
