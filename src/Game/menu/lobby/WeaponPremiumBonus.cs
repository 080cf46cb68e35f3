using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick;

/// <summary>
/// Shows a weapon's premium effect once, when the screen starts: the effect flag named by the weapon's entry takes the
/// value of the condition flag it names. Later changes of the weapon or the condition are not followed.
/// </summary>
public class WeaponPremiumBonus : SceneComponent
{
    [SerializeField] private StringEvent? m_MetaId;
    [SerializeField] private MetaObjectContainer? m_MetaData;
    [SerializeField] private BoolEventContainer? m_PremiumConditions;
    [SerializeField] private BoolEventContainer? m_PremiumEffects;
    [SerializeField] private EnumValue m_PremiumEffect = new();
    [SerializeField] private EnumValue m_PremiumCondition = new();

    protected override void Start()
    {
        if (m_PremiumEffects != null)
        {
            foreach (var effect in m_PremiumEffects.data)
                effect?.SetUniqueValue(false);
        }
        var weapon = m_MetaId == null ? null : m_MetaData?.Find(m_MetaId.value);
        if (weapon == null)
            return;
        if (!TryReadInt(weapon, m_PremiumEffect, "premiumEffect", out int effectIndex)
            || !TryReadInt(weapon, m_PremiumCondition, "premiumCondition", out int conditionIndex))
            return;
        if (m_PremiumEffects == null || m_PremiumConditions == null
            || effectIndex < 0 || effectIndex >= m_PremiumEffects.length
            || conditionIndex < 0 || conditionIndex >= m_PremiumConditions.length)
            return;
        var effectFlag = m_PremiumEffects[effectIndex];
        var condition = m_PremiumConditions[conditionIndex];
        if (effectFlag != null && condition != null)
            effectFlag.value = condition.value;
    }

    private bool TryReadInt(MetaObject weapon, EnumValue key, string what, out int value)
    {
        if (weapon.Get(key) is IntValue read)
        {
            value = read.value;
            return true;
        }
        Log.Error($"WeaponPremiumBonus::Start {weapon.name} has no int {what}", this);
        value = 0;
        return false;
    }
}
