using Fennick.Configs.Containers;

namespace SOEvents.UI;

/// <summary>Selects the container's channel at the observed index and publishes its value.</summary>
public class SelectIntIndex : IntListener
{
    public IntEvent m_Selected;
    public IntEventContainer m_Values;

    protected override void OnRaise()
    {
        base.OnRaise();
        m_Selected.value = m_Values[m_Event.value].value;
    }
}
