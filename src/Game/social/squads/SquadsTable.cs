/*
 * Connects the name field to the squad list's filter: a submitted text is stored in the table's
 * data, which then applies it. The listener lives from Awake to OnDestroy.
 */
using Engine.UI;
using Fennick.Table;
using Fennick.Table.Squads;

namespace Fennick.UI.Elements;

/// <summary>The squad list's view with its name filter: a submitted text filters the shown rows.</summary>
public class SquadsTable : Table<SquadsData, SquadsRowData>
{
    public InputField? m_InputField;

    [NonSerialized]
    private Action<string>? m_OnSubmit;

    protected override void Awake()
    {
        base.Awake();
        if (m_InputField != null)
            m_InputField.onSubmit.AddListener(m_OnSubmit = OnSubmit);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_InputField != null && m_OnSubmit != null)
            m_InputField.onSubmit.RemoveListener(m_OnSubmit);
    }

    public void OnSubmit(string filter)
    {
        if (m_Data == null)
            return;
        // Must be set before OnFilter, which takes no argument.
        m_Data.filterValue = filter;
        m_Data.OnFilter();
    }
}
