using System.Globalization;
using Engine;
using SOEvents;

namespace Fennick.Backend;

/// <summary>Reports backend error codes and rollback popups as analytics events through a parameters asset.</summary>
public class VarnexAnalyticsErrorSend : SceneComponent
{
    public IntEvent m_VarnexConnectionError;
    public BoolEvent m_ShowRollbackPopup;
    public EventParameters m_AnalyticsParameters;

    protected override void Start()
    {
        m_VarnexConnectionError?.Register(OnVarnexError);
        m_ShowRollbackPopup?.Register(OnRollback);
    }

    protected override void OnDestroy()
    {
        m_VarnexConnectionError?.Unregister(OnVarnexError);
        m_ShowRollbackPopup?.Unregister(OnRollback);
    }

    /// <summary>The −1 of a success sends nothing.</summary>
    public void OnVarnexError()
    {
        var code = m_VarnexConnectionError.value;
        if (code < 0)
            return;
        Send("Varnex", code.ToString(CultureInfo.InvariantCulture));
    }

    public void OnRollback()
    {
        if (!m_ShowRollbackPopup.value)
            return;
        Send("CLIENT", "ROLLBACK");
    }

    // the modifier and value of the asset keep what they held
    private void Send(string eventClass, string eventObject)
    {
        m_AnalyticsParameters.SetClass(eventClass);
        m_AnalyticsParameters.SetObject(eventObject);
        m_AnalyticsParameters.SetAction("LOG");
        m_AnalyticsParameters.Raise();
    }
}
