using Engine;
using FloatEvent = SOEvents.FloatEvent;
using SOEvent = SOEvents.SOEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// The local player's three status bars (health, body armour, helmet) as value channels: the shown maximum, the
/// normal part and the boost's bonus part on top of it. The bars themselves are listeners of these channels.
/// </summary>
public class DamageController : SceneComponent, IDamageController
{
    public enum StatusType
    {
        Health = 0,
        Body = 1,
        Helmet = 2,
    }

    [Serializable]
    public class StatusInfo
    {
        public FloatEvent m_MaxValueEvent;
        public FloatEvent m_NormalValueEvent;
        public FloatEvent m_BonusValueEvent;
        public SOEvent m_OnIncrease;
        public SOEvent m_OnDecrease;

        // runtime only: every scene load starts with no boost applied
        [NonSerialized] public int m_FullValue;
        [NonSerialized] public float m_BonusValue = -1f;
        [NonSerialized] public float m_CurrentPower = 1f;

        /// <summary>What is left of the full value; 0 while no maximum has come (a hit before any spawn report).</summary>
        public float percentageLeft => m_FullValue <= 0 ? 0f : (m_NormalValueEvent.value + m_BonusValueEvent.value) / m_FullValue;
    }

    [SerializeField] private StatusInfo[] m_StatusInfo = Array.Empty<StatusInfo>();

    public StatusInfo[] statusInfo => m_StatusInfo;

    public bool healthFull
    {
        get
        {
            var health = m_StatusInfo[(int)StatusType.Health];
            return health.m_NormalValueEvent.value + health.m_BonusValueEvent.value >= health.m_FullValue;
        }
    }

    protected override void Awake()
    {
        foreach (var info in m_StatusInfo)
        {
            info.m_BonusValueEvent.value = 0f;
            info.m_NormalValueEvent.value = 0f;
            info.m_OnDecrease.Raise();
        }
    }

    public float GetRemainingPercentage(int index) => m_StatusInfo[index].percentageLeft;

    public void SetStatusValue(int index, int value)
    {
        var info = m_StatusInfo[index];
        float previousTotal = info.m_NormalValueEvent.value + info.m_BonusValueEvent.value;
        float max = info.m_MaxValueEvent.value;
        float normal = System.Math.Clamp(value, 0f, System.Math.Max(max, 0f));
        info.m_NormalValueEvent.value = normal;
        float bonus = info.m_BonusValue > 0f ? value - normal : 0f;
        info.m_BonusValueEvent.value = System.Math.Clamp(bonus, 0f, System.Math.Max(max, 0f));
        if (value >= previousTotal)
            info.m_OnIncrease.Raise();
        else
            info.m_OnDecrease.Raise();
    }

    public void SetStatusMax(int index, int value)
    {
        var info = m_StatusInfo[index];
        info.m_FullValue = value;
        float shown = info.m_BonusValue > 0f ? value - info.m_BonusValue : value;
        info.m_MaxValueEvent.value = shown;
        info.m_NormalValueEvent.value = shown;
        // the −1 of "no boost yet" is no bonus: written as is, it made a full bar read as not full
        if (info.m_BonusValueEvent != null)
            info.m_BonusValueEvent.value = System.Math.Max(info.m_BonusValue, 0f);
        info.m_OnIncrease.Raise();
    }

    public void AddHealth(int value)
    {
        var health = m_StatusInfo[(int)StatusType.Health];
        int healed = (int)System.Math.Min(health.m_FullValue, health.m_NormalValueEvent.value + value);
        SetStatusValue((int)StatusType.Health, healed);
    }

    public void CalculateBonus(int index, float power)
    {
        var info = m_StatusInfo[index];
        info.m_CurrentPower += power;
        info.m_BonusValue = power > 0f ? info.m_FullValue * power / info.m_CurrentPower : 0f;
        float shown = info.m_FullValue - info.m_BonusValue;
        info.m_MaxValueEvent.value = shown;
        info.m_NormalValueEvent.value = shown;
        info.m_BonusValueEvent.value = info.m_BonusValue;
    }
}
