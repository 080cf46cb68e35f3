using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>A frame drawn around a selected widget: four corner sprites, or one border sprite, or none.</summary>
public class SelectionFrameType : ConfigAsset
{
    [SerializeField] public Sprite[] m_Frame = System.Array.Empty<Sprite>();
    [SerializeField] public Quaternion[] m_FrameRotations = System.Array.Empty<Quaternion>();
    [SerializeField] public Vector3 m_FrameScale = Vector3.One;
    [SerializeField] public bool m_IsCorners;

    /// <summary>How far the frame stands out from the widget.</summary>
    [SerializeField] public Vector2 m_AdditionalDistance;
}
