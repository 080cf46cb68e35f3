using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One upgrade option of the item upgrade window: the option's saves of the shown and the compared item, the row to
/// show and the option's accumulated stat, the compared stat and their difference.
/// </summary>
[Serializable]
public class ItemOptionData
{
    public UpgradeDataVariable m_Save;
    public UpgradeDataVariable m_CompareSave;
    public EnumLinkedContainerEvent m_SelectedUpgrade;
    public FloatEvent m_AccumulatedValue;
    public FloatEvent m_CompareValue;
    public FloatEvent m_DifferenceValue;
    public DoubleEvent? m_BonusValue;
    public EnumValue m_ValueType = new();
    public LongEvent m_PremiumCost;
    [SerializeField] private bool m_Upgrading;
    [NonSerialized] private EnumLinkedContainer? m_Upgrade;

    public bool upgrading => m_Upgrading;

    public EnumLinkedContainerEvent selectedUpgrade => m_SelectedUpgrade;

    public OwnedItemUpgrade.UpgradeData? save => m_Save?.m_Value;

    /// <summary>While a delivery runs the option shows the level being delivered, otherwise the next level to buy.</summary>
    public void Setup(MetaContainer? upgradesContainer, OwnedItemUpgrade? saveData, MetaObject item, MetaObject compareItem, int option)
    {
        var current = GetUpgradeSave(saveData, item, option);
        if (m_Save != null)
            m_Save.m_Value = current!;
        if (m_CompareSave != null)
            m_CompareSave.m_Value = GetUpgradeSave(saveData, compareItem, option)!;
        int level = current?.upgradeLevel ?? 0;
        m_Upgrading = current != null && current.delivery - Utils.Time.GetCurrentTimeMillis() > 0;
        m_Upgrade = m_Upgrading && GetUpgrade(level, upgradesContainer, option, -1) is { } delivering
            ? delivering
            : GetUpgrade(level, upgradesContainer, option, 0);
    }

    /// <summary>Raises even when the row is unchanged, so the row display and the stats refresh.</summary>
    public void AssignUpdate() => m_SelectedUpgrade?.SetValue(m_Upgrade!);

    public void RecalculateAccumulatedValue(MetaContainer? upgradesContainer, EnumLinkedContainer? baseItem, int option)
        => m_AccumulatedValue?.SetValue(AccumulateValues(upgradesContainer, baseItem, m_Save, option));

    public void RecalculateCompareValue(MetaContainer? upgradesContainer, EnumLinkedContainer? baseItem, int option)
    {
        float compare = AccumulateValues(upgradesContainer, baseItem, m_CompareSave, option);
        m_CompareValue?.SetValue(compare);
        m_DifferenceValue?.SetValue(System.Math.Abs((m_AccumulatedValue?.value ?? 0f) - compare));
    }

    /// <summary>
    /// The base stat plus the stats of the levels that have arrived (a level still in delivery does not count yet);
    /// with a bonus channel the bonus is added and the sum rounded half to even. −1 when the option has no levels.
    /// </summary>
    public float AccumulateValues(MetaContainer? container, EnumLinkedContainer? baseItem, UpgradeDataVariable? save, int option)
    {
        if (container?[option] is not MetaContainer levels)
            return -1f;
        var data = save?.m_Value;
        int level = data?.upgradeLevel ?? 0;
        if (data != null && data.delivery - Utils.Time.GetCurrentTimeMillis() > 0)
            level--;
        int n = System.Math.Clamp(level, 0, levels.lenght);
        float sum = 0f;
        for (int i = 0; i < n; i++)
            sum += ToFloat((levels[i] as EnumLinkedContainer)?.Get(m_ValueType));
        sum += ToFloat(baseItem?.Get(m_ValueType));
        if (m_BonusValue == null)
            return sum;
        float total = sum + sum * (float)m_BonusValue.value;
        return (float)System.Math.Round((double)total, MidpointRounding.ToEven);
    }

    /// <summary>The option's record of the item at upgrade slot 0; none when the item or option is not laid out.</summary>
    public static OwnedItemUpgrade.UpgradeData? GetUpgradeSave(OwnedItemUpgrade? saveData, MetaObject? item, int option)
    {
        if (saveData == null || item == null)
            return null;
        var slots = saveData.Get(item.name);
        if (slots == null || slots.count == 0)
        {
            Log.Error($"ItemOptionData::GetUpgradeSave {saveData.name} has no upgrades of {item.name}");
            return null;
        }
        var options = slots[0];
        return options != null && option >= 0 && option < options.count ? options[option] : null;
    }

    /// <summary>Row <paramref name="level"/> + <paramref name="levelOffset"/> of the option, none outside its rows.</summary>
    public static EnumLinkedContainer? GetUpgrade(int level, MetaContainer? container, int option, int levelOffset)
    {
        if (container?[option] is not MetaContainer levels)
            return null;
        return levels[level + levelOffset] as EnumLinkedContainer;
    }

    /// <summary>Minus the option's premium price, as the cost pair of the premium commands expects it.</summary>
    public long GetPremiumCost() => -(m_PremiumCost?.value ?? 0);

    private static float ToFloat(Value? value) => value switch
    {
        FloatValue f => f.value,
        IntValue i => i.value,
        LongValue l => l.value,
        _ => 0f,
    };
}
