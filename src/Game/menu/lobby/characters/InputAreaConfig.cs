using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.MainMenu;

/// <summary>The selection-state channel of a lobby slot's touch area.</summary>
public class InputAreaConfig : SceneComponent
{
    [SerializeField] private CharacterSelectionStateEvent? m_StateEvent;

    public void SetStateEvent(CharacterSelectionStateEvent stateEvent) => m_StateEvent = stateEvent;

    public CharacterSelectionStateEvent? GetStateEvent() => m_StateEvent;
}
