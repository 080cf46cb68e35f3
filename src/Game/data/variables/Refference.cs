using Engine;
using Engine.Content;

namespace Fennick.Configs;

/// <summary>
/// Either follows its variable (constant mode) or keeps a value of its own for the run, initialised from the variable.
/// </summary>
public class Refference<T> : ConfigAsset, ISerializationHooks
{
    public bool m_Const = true;
    public T m_RuntimeValue = default!;
    public GenericVariable<T>? m_Variable;

    /// <summary>In constant mode without a variable there is nothing to give: the default of T.</summary>
    public T value
    {
        get => m_Const ? (m_Variable is null ? default! : m_Variable.m_Value) : m_RuntimeValue;
        set => m_RuntimeValue = value;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        if (m_Variable is not null)
            m_RuntimeValue = m_Variable.m_Value;
    }
}
