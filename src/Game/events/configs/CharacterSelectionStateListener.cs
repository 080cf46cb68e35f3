/*
 * Passes each selection state from its channel on to a serialized response list, using the
 * delegate made by CreateCallback.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class CharacterSelectionStateListener : ValueEventListener<CharacterSelectionStateEvent, CharacterSelectionState, CharacterSelectionStateEvent.ValueChangedDelegate>
{
    [Serializable]
    public class CharacterSelectionStateResponse : ResponseList<CharacterSelectionState>
    {
    }

    [SerializeField]
    protected CharacterSelectionStateResponse m_Response = new();

    /// <summary>
    /// With no response list the state is dropped without an error.
    /// </summary>
    public override void OnEventRaised(CharacterSelectionState value) => m_Response?.Invoke(value);

    protected override CharacterSelectionStateEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
