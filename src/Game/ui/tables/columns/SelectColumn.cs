using Engine;

namespace Fennick.Table;

/// <summary>An order-coloured background that shows a colour of its own while selected.</summary>
public class SelectColumn : Background
{
    public Color m_SelectedColor = Color.White;

    [NonSerialized]
    private bool m_Selected;

    public void SetSelected(bool selected)
    {
        m_Selected = selected;
        if (isActiveAndEnabled && hasOrder)
            Apply(value);
    }

    protected override void SetColor(Color color) => base.SetColor(m_Selected ? m_SelectedColor : color);
}
