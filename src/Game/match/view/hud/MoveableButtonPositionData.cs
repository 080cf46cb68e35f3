using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>A movable button's default place: 0…1 across the safe area from its lower-left corner, and its drawing order.</summary>
public class MoveableButtonPositionData : ConfigAsset
{
    [SerializeField] private Vector2 m_RelativePosition;
    [SerializeField] private int m_SiblingIndex;

    public Vector2 relativePosition => m_RelativePosition;

    public int siblingIndex => m_SiblingIndex;

    /// <summary>The default screen position inside <paramref name="safeArea"/>.</summary>
    public Vector2 GetPosition(Rect safeArea) => safeArea.position + m_RelativePosition * safeArea.size;
}
