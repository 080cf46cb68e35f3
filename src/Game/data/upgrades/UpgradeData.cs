namespace Fennick.Configs;

/// <summary>Base of the stat-layout records: which cell shows which upgrade stat.</summary>
[Serializable]
public class UpgradeData<CellType, UpgradeStatType>
    where CellType : struct, Enum
    where UpgradeStatType : struct, Enum
{
    public CellType m_CellType;
    public UpgradeStatType m_UpgradeStatType;
}
