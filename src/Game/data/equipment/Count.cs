using Engine;

namespace Fennick.Configs;

/// <summary>How many of one consumable the player carries.</summary>
public class Count : ConfigAsset
{
    public int m_Count;

    public int count
    {
        get => m_Count;
        set => m_Count = value;
    }

    /// <summary>Stops at exactly 0; a count already below 0 keeps falling.</summary>
    public void Decrement()
    {
        if (m_Count != 0)
            m_Count--;
    }
}
