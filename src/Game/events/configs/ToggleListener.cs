/*
 * Forwards the bool of a ToggleEvent to serialized responses while enabled, for writes, toggles,
 * raises and the resets that notify, but not silent resets.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class ToggleListener : ValueEventListener<ToggleEvent, bool, ToggleEvent.ValueChangedDelegate>
{
    [Serializable]
    public class ToggleResponse : ResponseList<bool>
    {
    }

    [SerializeField]
    protected ToggleResponse m_Response = new();

    public override void OnEventRaised(bool value) => m_Response?.Invoke(value);

    protected override ToggleEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
