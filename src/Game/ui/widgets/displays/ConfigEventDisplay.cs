using Engine;
using Engine.UI;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

/// <summary>
/// Writes a configuration-family channel's value into the text on the same object: from the first frame until
/// destroyed, so it keeps following while disabled.
/// </summary>
public abstract class ConfigEventDisplay<TEvent, T, TDelegate> : SceneComponent
    where TEvent : ValueEvent<T, TDelegate>
    where TDelegate : Delegate
{
    [SerializeField] protected TEvent m_Event;
    [SerializeField] protected Text m_TextField;
    [NonSerialized] private TDelegate? m_Callback;

    protected abstract TDelegate CreateCallback();

    protected abstract string Format(T value);

    protected void Write(T value) => m_TextField.text = Format(value);

    protected override void Start()
    {
        m_TextField = GetComponent<Text>()!;
        if (m_Event == null)
            return;
        m_Event.RegisterListener(m_Callback ??= CreateCallback());
        Write(m_Event.value);
    }

    protected override void OnDestroy()
    {
        if (m_Event != null && m_Callback != null)
            m_Event.UnregisterListener(m_Callback);
    }
}
