using Engine;

namespace Fennick.Tutorial;

/// <summary>The posture a tutorial bot stands in, as the index of its animator controllers.</summary>
public class BotPosture : SceneComponent
{
    [SerializeField] private int m_Posture;

    public int posture
    {
        get => m_Posture;
        set => m_Posture = value;
    }
}
