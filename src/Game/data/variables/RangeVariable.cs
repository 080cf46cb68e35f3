using Engine;

namespace Fennick.Configs;

/// <summary>A minimum and a maximum (a slider's range).</summary>
public class RangeVariable : ConfigAsset
{
    public float m_MinValue;
    public float m_MaxValue;
}
