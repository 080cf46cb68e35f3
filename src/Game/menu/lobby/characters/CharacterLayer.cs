using Engine;
using Fennick.Configs;

namespace Fennick.MainMenu;

/// <summary>Draws a lobby character in the layer of its state: Main characters in front of the bots, those staying home behind.</summary>
public class CharacterLayer : SceneComponent
{
    public void SetSelectionData(CharacterSelectionSettings.SelectionData data, bool settingState)
    {
        if (data == null)
            return;
        if (data.m_Layer != null && !ReferenceEquals(transform.parent, data.m_Layer))
            transform.SetParent(data.m_Layer, true);
        if (data.m_SetAsFirstChild || settingState)
            transform.SetAsFirstSibling();
    }
}
