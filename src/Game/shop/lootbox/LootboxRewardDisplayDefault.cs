using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The default card: the editor's record with the free-point count of the settings, published once.</summary>
public class LootboxRewardDisplayDefault : SceneComponent
{
    [SerializeField] private RewardDisplayDataEvent? m_RewardDisplay;
    [SerializeField] private RewardDisplayData? m_DisplayData;
    [SerializeField] private MetaObject? m_Freepoints;
    [SerializeField] private EnumValue m_CountEnum = new();

    protected override void Awake()
    {
        if (m_DisplayData == null)
            return;
        if (m_Freepoints != null)
            m_DisplayData.count = (m_Freepoints.Get(m_CountEnum) as IntValue)?.value ?? 0;
        if (m_RewardDisplay != null)
            m_RewardDisplay.value = m_DisplayData;
    }
}
