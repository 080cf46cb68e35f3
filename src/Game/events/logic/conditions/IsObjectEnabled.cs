using Engine;

namespace SOEvents;

/// <summary>Publishes whether its scene object is enabled.</summary>
public class IsObjectEnabled : SceneComponent
{
    public BoolEvent m_Result;
    public bool m_Invert;

    protected override void OnEnable() => m_Result.value = !m_Invert;

    protected override void OnDisable() => m_Result.value = m_Invert;
}
