using Engine;
using Engine.UI;

namespace Fennick.Utils;

/// <summary>Switches a list's layout group and scroll view off during batch changes, so the layout is rebuilt once.</summary>
public class LayoutOptimizer : SceneComponent, ILayoutOptimizer
{
    public LayoutGroup m_Layout;
    public ScrollRect m_ScrollRect;

    public void DisableLayout() => Switch(false);

    public void EnableLayout() => Switch(true);

    private void Switch(bool on)
    {
        if (m_Layout is not null)
            m_Layout.enabled = on;
        if (m_ScrollRect is not null)
            m_ScrollRect.enabled = on;
    }
}
