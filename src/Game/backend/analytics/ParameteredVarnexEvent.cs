using Engine;

namespace Fennick.Backend;

/// <summary>Sends an event of its type every time its parameters asset is raised.</summary>
public class ParameteredVarnexEvent : SceneComponent
{
    /// <summary>Written by the worker when the library starts, read on the main thread.</summary>
    public static volatile IEventLogger? s_EventLogger;

    public string m_Type = "";
    public EventParameters m_Params;

    protected override void Awake() => m_Params?.Register(ParametersChanged);

    protected override void OnDestroy() => m_Params?.Unregister(ParametersChanged);

    public void ParametersChanged() =>
        SendEvent(m_Type, m_Params.m_Class, m_Params.m_Object, m_Params.m_Modifier, m_Params.m_Action, m_Params.m_Value);

    public void SendEvent(string? type, string? eventClass, string? eventObject, string? modifier, string? action, int value) =>
        AnalyticsEvents.Send(s_EventLogger, type, eventClass, eventObject, modifier, action, value, null);
}
