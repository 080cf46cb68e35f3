using Fennick.Configs.Containers;

namespace SOEvents.UI;

/// <summary>Selects the container's channel at the observed index and publishes its value.</summary>
public class SelectVector2Index : IntListener
{
    public Vector2Event m_Selected;
    public Vector2EventContainer m_Values;

    protected override void OnRaise()
    {
        base.OnRaise();
        m_Selected.value = m_Values[m_Event.value].value;
    }
}
