/*
 * Runs its responses with the channel's current selection state on each raise and, by default, on
 * enable.
 */
using Engine;

namespace SOEvents.UI;

public class CharacterSelectionStateListener : BaseListener<CharacterSelectionStateEvent>
{
    [SerializeField]
    protected CharacterSelectionStateResponse m_Response = new();

    public override string TAG => "CharacterSelectionStateListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
