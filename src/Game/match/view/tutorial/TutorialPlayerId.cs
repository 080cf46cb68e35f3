using Engine;

namespace Fennick.Tutorial;

/// <summary>The number of a tutorial character, matching its scene object with its competitor record.</summary>
public class TutorialPlayerId : SceneComponent
{
    [SerializeField] private int m_Id;

    public int id
    {
        get => m_Id;
        set => m_Id = value;
    }
}
