using Engine;

namespace Fennick.Configs;

/// <summary>The aim's sway while idle.</summary>
public class IdleConfig : ConfigAsset
{
    public float m_MaxSecondsToCircle;
    public float m_MinSecondsToCircle;
    public float m_MinRadius;
    public float m_MaxRadius;
    public float m_MinDeviation;
    public float m_MaxDeviation;
    public float m_MinRecalcAngle;
    public float m_MaxRecalcAngle;
    public float m_SpeedModifier;
    public ModifyableFloat m_OffsetModifier = new();
}
