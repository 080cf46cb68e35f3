using Engine;

namespace Fennick.Configs;

/// <summary>How likely the scope glints and how often that is checked.</summary>
public class GlintConfig : ConfigAsset
{
    public float m_ProbabilityIncrease;
    public float m_DefaultProbability;
    public float m_GlintInterval;
}
