using Fennick.Events;

namespace Fennick.Table;

/// <summary>
/// Binds a row's button column to an action observable of the row shown. A pooled row object moves from row to row:
/// its listener leaves the previous row's observable and never doubles on the new one.
/// </summary>
public sealed class ActionButtonBinding
{
    private readonly Action<Action?> m_OnChanged;
    private BaseEvent<Action?>? m_Bound;

    public ActionButtonBinding(Action<Action?> onChanged) => m_OnChanged = onChanged;

    public void Bind(BaseEvent<Action?> actionEvent, ButtonColumn? column)
    {
        m_Bound?.UnregisterListener(m_OnChanged);
        actionEvent.UnregisterListener(m_OnChanged);
        actionEvent.RegisterListener(m_OnChanged);
        m_Bound = actionEvent;
        if (column != null)
            column.valueEvent = actionEvent;
        m_OnChanged(actionEvent.value);
    }

    public void Release() => m_Bound?.UnregisterListener(m_OnChanged);
}
