using SOEvents;

/// <summary>Carries the backend client's settings object to whoever configures it.</summary>
public class VarnexSettingsEvent : BaseEvent<Varnex.Context.Settings>
{
}
