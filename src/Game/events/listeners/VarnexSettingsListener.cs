/*
 * Relays the VarnexSettingsEvent's value to the serialized response when OnRaise runs; a null
 * response drops the raise.
 */
using Engine;
using SOEvents;
using SOEvents.UI;

public class VarnexSettingsListener : BaseListener<VarnexSettingsEvent>
{
    [SerializeField]
    protected VarnexSettingsResponse m_Response = new();

    public override string TAG => "VarnexSettingsListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
