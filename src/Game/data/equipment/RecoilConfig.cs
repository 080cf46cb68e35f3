using System.Numerics;
using Engine;

namespace Fennick.Configs;

public class RecoilConfig : ConfigAsset
{
    /// <summary>Minimum and maximum.</summary>
    public Vector2 m_VerticalOffsetRange;
    public Vector2 m_HorizontalOffsetRange;
    /// <summary>Recovery time.</summary>
    public float m_Duration;
    public ModifyableFloat m_RecoilOffsetModifier = new();
}
