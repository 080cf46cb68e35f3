/*
 * Start finds the input field and registers; the registration lasts until destroy, so the text
 * also follows while disabled.
 */
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Keeps an input field's text at a text channel's value.</summary>
public class StringEventInputFieldDisplay : SceneComponent
{
    [SerializeField] private StringEvent m_Event;
    [SerializeField] private InputField m_InputField;

    protected override void Start()
    {
        m_InputField = GetComponent<InputField>()!;
        if (m_Event == null)
            return;
        m_Event.Register(Write);
        Write();
    }

    protected override void OnEnable()
    {
        // Skips the first enable if Start has yet to find the field; later enables write the
        // current value again.
        if (m_InputField != null && m_Event != null)
            Write();
    }

    protected override void OnDestroy() => m_Event?.Unregister(Write);

    private void Write() => m_InputField.text = m_Event.value;
}
