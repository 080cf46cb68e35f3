/*
 * Holds a slider to an upper or lower limit by assigning its value from inside the value
 * notification. That assignment re-enters ChangeValue and notifies again; the recursion ends
 * because a repeated limit evaluates to the value already stored. With step 1 and m_Max 7, a move
 * to 9 is stored and notified, then replaced by 7.
 */
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Caps the slider's value inside its own value notification; the slider stores the progress of the cap.</summary>
public abstract class SliderValueCap : BaseSliderExtension
{
    private Action<float>? m_Callback;

    public override void Register()
    {
        if (m_Slider == null)
            return;
        m_Slider.RegisterValueChanged(callback);
        // Applies the limit to the value the slider already has.
        OnValue(m_Slider.value);
    }

    public override void Unregister()
    {
        if (m_Slider == null)
            return;
        m_Slider.UnregisterValueChanged(callback);
    }

    protected abstract void OnValue(float value);

    private Action<float> callback => m_Callback ??= OnValue;
}

public class SliderMaxValue : SliderValueCap
{
    [SerializeField] protected float m_Max;

    protected override void OnValue(float value)
    {
        if (value > m_Max)
            m_Slider.value = m_Max;
    }
}

public class SliderMinValue : SliderValueCap
{
    [SerializeField] protected float m_Min;

    protected override void OnValue(float value)
    {
        if (value < m_Min)
            m_Slider.value = m_Min;
    }
}
