/*
 * Waits for two independent inputs, the backend settings and the player id, and passes each to the
 * attribution SDK when it arrives. Awake uses a value that is already there at once and otherwise
 * relies on the event's callback. OnDestroy removes both callbacks, so the events do not call a
 * destroyed component.
 */
using System.Globalization;
using Engine;
using Platform.Attribution;
using SOEvents;

namespace Fennick.Backend;

/// <summary>Starts the attribution SDK once the backend settings exist, and gives it the player id.</summary>
public class AttributionInit : SceneComponent
{
    public AttributionToken m_Token;
    public VarnexSettingsEvent m_VarnexSettings;
    public StringEvent m_PlayerId;

    protected override void Awake()
    {
        if (m_VarnexSettings != null)
        {
            if (m_VarnexSettings.value != null)
                StartAttribution();
            else
                m_VarnexSettings.Register(StartAttribution);
        }
        if (m_PlayerId != null)
        {
            // Stays registered even when the id is already known, so a later change of player is
            // passed on too.
            m_PlayerId.Register(OnPlayerId);
            if (!string.IsNullOrEmpty(m_PlayerId.value))
                OnPlayerId();
        }
    }

    protected override void OnDestroy()
    {
        m_VarnexSettings?.Unregister(StartAttribution);
        m_PlayerId?.Unregister(OnPlayerId);
    }

    public void StartAttribution()
    {
        var settings = m_VarnexSettings.value;
        // A raise without settings leaves the callback registered, so the next raise tries again.
        if (settings == null)
            return;
        var environment = settings.IsSandbox() ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production;
        var config = new AttributionConfig(m_Token.Value(), environment)
        {
            logLevel = AttributionLogLevel.Error,
            logDelegate = line => Log.Info(line),
        };
        Attribution.current.Start(config);
        // One start is enough: later raises of the settings must not start the SDK again.
        m_VarnexSettings.Unregister(StartAttribution);
    }

    public void OnPlayerId()
    {
        // A failure is logged here so that it does not reach the code that raised the player id.
        try
        {
            Attribution.current.AddSessionParameter("pid", m_PlayerId.value);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}::Exception Cought. Message:{1} Callstack:{2}", nameof(AttributionInit), e.Message, e.StackTrace));
        }
    }
}
