/*
 * Publishes the followed consumable's count and a matching colour on two channels. The base class
 * decides between OnZero and OnCount, and an id without an entry ends in OnZero too, so it shows
 * as 0.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>The followed consumable's count, and its colour: the zero colour at 0.</summary>
public class ConsumableActiveCount : ConsumableActive
{
    [SerializeField] private ColorVariable m_ZeroColor;
    [SerializeField] private ColorVariable m_NonZeroColor;
    [SerializeField] private IntEvent m_Count;
    [SerializeField] private ColorEvent m_Color;

    protected override void ChangeItem(string id)
    {
    }

    protected override void OnZero()
    {
        m_Count?.SetValue(0);
        if (m_ZeroColor != null)
            m_Color?.SetUniqueValue(m_ZeroColor.m_Value);
    }

    protected override void OnCount(long count)
    {
        // The channel holds an int, so 3000000000 is shown as 2147483647 instead of wrapping to a
        // negative number.
        m_Count?.SetValue((int)System.Math.Clamp(count, int.MinValue, int.MaxValue));
        if (m_NonZeroColor != null)
            m_Color?.SetUniqueValue(m_NonZeroColor.m_Value);
    }
}
