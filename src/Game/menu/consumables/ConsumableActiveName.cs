using Engine;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>The followed consumable's name while the player has some of it, else the empty text.</summary>
public class ConsumableActiveName : ConsumableActive
{
    [SerializeField] private StringEvent m_ActiveName;

    [NonSerialized] private long m_Count;
    [NonSerialized] private string m_Name = string.Empty;

    protected override void ChangeItem(string id)
    {
        m_Name = id;
        m_ActiveName?.SetUniqueValue(m_Count != 0 ? id : string.Empty);
    }

    protected override void OnZero()
    {
        m_Count = 0;
        m_ActiveName?.SetUniqueValue(string.Empty);
    }

    protected override void OnCount(long count)
    {
        m_Count = count;
        m_ActiveName?.SetUniqueValue(m_Name);
    }
}
