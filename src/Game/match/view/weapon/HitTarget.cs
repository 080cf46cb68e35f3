using Engine;

namespace Fennick.Player;

/// <summary>Tags a collider that a shot can hit: whose part it is and which part.</summary>
public class HitTarget : SceneComponent
{
    public enum TargetType
    {
        Default = 0,
        CompetitorHead = 1,
        CompetitorBody = 2,
        SpecialObject = 3,
    }

    [SerializeField] private SceneObject m_TargetOwner;
    [SerializeField] private TargetType m_TargetType;

    public SceneObject owner => m_TargetOwner;

    public TargetType type => m_TargetType;
}
