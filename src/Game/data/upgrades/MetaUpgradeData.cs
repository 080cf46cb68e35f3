namespace Fennick.Configs;

/// <summary>One upgrade level: one value per stat column.</summary>
[Serializable]
public class MetaUpgradeData
{
    public float[] m_Data = Array.Empty<float>();
}
