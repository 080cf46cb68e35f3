/*
 * Connects a freshly instantiated lobby character to the scene around it. Create looks up the
 * long-press button of the input area, then lets the base go on. PerformSpecificOperations runs
 * after the base has instantiated the assets and works on the first instance only, either
 * replacing its equipment or wiring it as a menu character.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.Utils.AssetLoading;

/// <summary>Loads a lobby character and wires it to its slot: input area, selection settings and state channel.</summary>
public class MenuCharacterLoadHandler : SceneObjectLoadHandler
{
    public SceneObject? m_InputArea;
    public CharacterSelectionStateEvent m_SelectionStateEvent;
    public CharacterSelectionSettings m_Settings;
    public StringEventContainer? m_EquipmentContainer;
    public StringEvent m_Camo;
    [NonSerialized] private LongPressButton? m_LongPress;

    protected override void Create()
    {
        if (m_InputArea is not null)
            m_LongPress = m_InputArea.GetComponent<LongPressButton>();
        base.Create();
    }

    public override void PerformSpecificOperations()
    {
        if (m_InstantiatedAssets.Length == 0 || m_InstantiatedAssets[0] is not { } instance)
            return;
        // A set container selects the equipment route, which ends here: position, input area and
        // selection state are left alone.
        if (m_EquipmentContainer is not null)
        {
            instance.GetComponent<IEquipmentReplacer>()?.ReplaceEquipment(m_EquipmentContainer, m_Camo);
            return;
        }
        if (m_InputArea is not null)
            instance.transform.position = m_InputArea.transform.position;
        var character = instance.GetComponent<IMenuCharacter>();
        if (character is null)
        {
            Log.Error("MenuCharacterLoadHandler::PerformSpecificOperations rare occasion where characterHandler is null");
            return;
        }
        // Initialize comes before selectionBar is read, and ForceFinish comes last, once the
        // settings and the state channel are in place.
        character.Initialize();
        if (m_InputArea is not null)
        {
            m_InputArea.SetActive(true);
            m_LongPress?.SetFill(character.selectionBar);
            character.inputArea = m_InputArea;
        }
        character.settings = m_Settings;
        character.stateEvent = m_SelectionStateEvent;
        character.ForceFinish();
    }
}
