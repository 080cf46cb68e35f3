using System.Globalization;
using Engine;

namespace Fennick.Table;

/// <summary>Moves its row object to the row's position among its siblings and shows the position counted from 1.</summary>
public class OrderCollumn : TextColumn<int>
{
    public Transform? m_ContainerTransform;

    protected override void OnValueChanged(int value)
    {
        m_ContainerTransform?.SetSiblingIndex(value);
        SetText((value + 1).ToString(CultureInfo.CurrentCulture));
    }
}
