using Engine;

namespace SOEvents.UI;

/// <summary>Sets a long channel to a fixed value when it starts.</summary>
public class LongEventValueSet : SceneComponent
{
    public LongEvent m_Event;
    public long m_Value;

    protected override void Start() => m_Event.value = m_Value;
}
