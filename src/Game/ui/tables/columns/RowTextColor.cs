/*
 * Recolours the row's texts whenever the bound flag changes, and once on enable or on binding
 * while enabled.
 */
using Engine;
using Engine.UI;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Colours every text of the row by a flag.</summary>
public class RowTextColor : OwnBindingColumn<bool>
{
    public Color m_ActiveColor = Color.White;
    public Color m_DefaultColor = Color.White;

    [NonSerialized]
    protected Text[] m_Texts = System.Array.Empty<Text>();

    /// <summary>The bound observable (none until bound).</summary>
    public BaseEvent<bool>? m_ToggleEvent => binding.observable;

    public BaseEvent<bool>? toggleEvent
    {
        set => binding.Bind(value);
    }

    /// <summary>
    /// Collected once, so texts added under the row later keep their own colour; until this runs
    /// the array is empty and a change colours nothing.
    /// </summary>
    protected override void Awake() => m_Texts = GetComponentsInChildren<Text>();

    protected override void Apply(bool value) => OnToggleChange(value);

    protected virtual void OnToggleChange(bool value)
    {
        foreach (var text in m_Texts)
            text.color = value ? m_ActiveColor : m_DefaultColor;
    }
}
