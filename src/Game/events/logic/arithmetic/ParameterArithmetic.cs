using Engine;

namespace SOEvents;

/// <summary>
/// The arithmetic over a parameter array that follows every parameter while enabled: registration, the empty-array rule
/// and the conversion of the result.
/// </summary>
public abstract class ParameterArithmetic<EventType, ValueType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    [NonSerialized] private Action? m_OnChange;

    private Action OnChange => m_OnChange ??= OnValueChange;

    protected abstract SOEvent[] parameters { get; }

    protected abstract EventType result { get; }

    protected abstract double Fold(SOEvent[] values);

    public abstract ValueType ConvertToValue(double value);

    protected override void OnEnable()
    {
        foreach (var p in parameters ?? System.Array.Empty<SOEvent>())
            p?.Register(OnChange);
        OnValueChange();
    }

    protected override void OnDisable()
    {
        foreach (var p in parameters ?? System.Array.Empty<SOEvent>())
            p?.Unregister(OnChange);
    }

    protected void OnValueChange()
    {
        var values = parameters;
        if (values is null || values.Length == 0)
            return;
        result.value = ConvertToValue(Fold(values));
    }
}
