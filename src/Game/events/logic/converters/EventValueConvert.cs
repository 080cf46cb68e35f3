/*
 * Calls Convert when m_RequestResult raises, and on enable if asked, so a change of m_Param alone
 * does not reach m_Result.
 */
using Engine;

namespace SOEvents.UI;

/// <summary>Converts one channel's value into another's type when its request channel raises.</summary>
public class EventValueConvert<ParamType, ParamEvent, ResultType, ResultEvent> : SceneComponent
    where ParamEvent : BaseEvent<ParamType>
    where ResultEvent : BaseEvent<ResultType>
{
    public SOEvent m_RequestResult;
    public ParamEvent m_Param;
    public ResultEvent m_Result;
    public bool m_InvokeOnEnable;

    [NonSerialized] private Action? m_Convert;

    /// <summary>
    /// The delegate binds to the overriding Convert, so a subclass needs to supply only that
    /// method.
    /// </summary>
    private Action ConvertCallback => m_Convert ??= Convert;

    protected override void OnEnable()
    {
        m_RequestResult.Register(ConvertCallback);
        if (m_InvokeOnEnable)
            Convert();
    }

    protected override void OnDisable() => m_RequestResult.Unregister(ConvertCallback);

    /// <summary>
    /// Runs only when a subclass has no override; m_Result then stays as it was.
    /// </summary>
    public virtual void Convert() => Log.Error("Convert method not implemented");
}
