/*
 * Copies m_Limit into the input field on enable and on each raise.
 */
using Engine;
using Engine.UI;

namespace SOEvents.UI;

/// <summary>Keeps an input field's character limit at a channel's value.</summary>
public class TextInputLimit : SceneComponent
{
    public IntEvent m_Limit;
    public InputField m_InputField;

    [NonSerialized] private Action? m_OnLimit;

    private Action OnLimit => m_OnLimit ??= OnLimitChange;

    protected override void OnEnable()
    {
        m_Limit.Register(OnLimit);
        // Changes made while disabled reached no callback, so the limit is applied afresh here.
        OnLimitChange();
    }

    protected override void OnDisable() => m_Limit.Unregister(OnLimit);

    private void OnLimitChange() => m_InputField.characterLimit = m_Limit.value;
}
