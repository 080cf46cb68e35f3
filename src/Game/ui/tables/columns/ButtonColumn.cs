using Engine.UI;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>The button's click runs the bound action alone; no action leaves the button as it was.</summary>
public class ButtonColumn : OwnBindingColumn<Action?>
{
    [NonSerialized]
    private Button? m_Button;

    public BaseEvent<Action?>? valueEvent
    {
        set => binding.Bind(value);
    }

    protected override void Awake() => m_Button = GetComponent<Button>();

    protected override void Apply(Action? value) => OnValueChanged(value);

    protected virtual void OnValueChanged(Action? action)
    {
        if (action is null)
            return;
        m_Button ??= GetComponent<Button>();
        if (m_Button is null)
            return;
        m_Button.onClick.RemoveAllListeners();
        m_Button.onClick.AddListener(action);
    }
}
