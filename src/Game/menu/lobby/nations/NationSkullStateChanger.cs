/*
 * Remembers which nation's flag was set last, so a change clears just that one before setting the
 * new one.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>One indicator flag per nation, only the current nation's set.</summary>
public class NationSkullStateChanger : SceneComponent
{
    [SerializeField] private BoolEvent?[] m_CharacterSkullArray = System.Array.Empty<BoolEvent?>();

    /// <summary>
    /// Starts at 0, so the first clear lowers the first nation's flag even if nothing was set here
    /// before.
    /// </summary>
    [NonSerialized] private int m_LastNationIndex;

    public void UpgradeMenuMainCharacterIndicator(IntEvent currentNationIndex)
    {
        ClearLastIndicator();
        int index = currentNationIndex?.value ?? -1;
        if (index >= 0 && index < m_CharacterSkullArray.Length)
            m_CharacterSkullArray[index]?.SetValue(true);
        // An index out of range is kept too; the next clear then finds nothing to lower.
        m_LastNationIndex = index;
    }

    public void ClearLastIndicator()
    {
        if (m_LastNationIndex >= 0 && m_LastNationIndex < m_CharacterSkullArray.Length)
            m_CharacterSkullArray[m_LastNationIndex]?.SetValue(false);
    }
}
