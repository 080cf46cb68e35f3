/*
 * Relays FovSettings from its channel to the serialized responses while enabled; the base class
 * asks for the callback once, then reuses that delegate to register and unregister.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class FovSettingsListener : ValueEventListener<FovSettingsEvent, FovSettings, FovSettingsEvent.ValueChangedDelegate>
{
    [Serializable]
    public class FovSettingsResponse : ResponseList<FovSettings>
    {
    }

    [SerializeField]
    protected FovSettingsResponse m_Response = new();

    public override void OnEventRaised(FovSettings value) => m_Response?.Invoke(value);

    protected override FovSettingsEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
