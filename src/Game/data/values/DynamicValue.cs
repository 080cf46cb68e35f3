using Engine;

namespace Fennick.Configs;

/// <summary>A value holding one content of type T.</summary>
[Serializable]
public class DynamicValue<T> : Value
{
    [SerializeField] protected T m_Value = default!;

    public T value
    {
        get => m_Value;
        set => m_Value = value;
    }

    public override object? GetValue() => m_Value;

    public override void SetValue(object? value)
    {
        // exact type only: a boxed int must not slip into a long, nor a derived record into its base
        if (value != null && value.GetType() == typeof(T))
            m_Value = (T)value;
    }

    public override string GetString() => m_Value?.ToString() ?? string.Empty;
}
