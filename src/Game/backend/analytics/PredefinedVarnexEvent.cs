using Engine;
using SOEvents;

namespace Fennick.Backend;

/// <summary>An analytics event with every field set in the editor, raised by buttons and game code.</summary>
public class PredefinedVarnexEvent : ConfigAsset
{
    /// <summary>Written by the worker when the library starts, read on the main thread.</summary>
    public static volatile IEventLogger? s_EventLogger;

    public string m_PlayerId = "";
    public string m_Type = "";
    public string m_Class = "";
    public string m_Object = "";
    public string m_Modifier = "";
    public string m_Action = "";
    public int m_Value;
    public SOEvent? m_ForceRefresh;

    public void RaiseEvent() => SendEvent(m_PlayerId, m_Type, m_Class, m_Object, m_Modifier, m_Action, m_Value);

    public void RaiseValuedEvent(int value) => SendEvent(m_PlayerId, m_Type, m_Class, m_Object, m_Modifier, m_Action, value);

    public void RaiseWithEvent(IntEvent value) => RaiseValuedEvent(value.value);

    /// <summary>Replaces the object for later sends.</summary>
    public void SetEventObject(string eventObject) => m_Object = eventObject;

    public void SendEvent(string? playerId, string? type, string? eventClass, string? eventObject, string? modifier, string? action, int value)
    {
        AnalyticsEvents.Send(s_EventLogger, type, eventClass, eventObject, modifier, action, value, playerId);
        if (m_ForceRefresh != null)
        {
            m_ForceRefresh.Raise();
        }
    }
}
