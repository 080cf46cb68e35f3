using Engine;

namespace Fennick.Configs;

public class AidKit : ConfigAsset
{
    public int m_InstantHealth;
    public int m_OvertimeHealth;
    public float m_HealTime;
}
