/*
 * Pushes the number held by a channel into a slider, as its value or as its progress. Register
 * subscribes and then reads once, so the slider starts in step with the channel. A channel that
 * yields no number leaves the slider untouched.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Feeds a channel's number into the slider's value or progress.</summary>
public class SliderSetter : BaseSliderExtension
{
    public enum ESliderSetter
    {
        Value = 0,
        Progress = 1,
    }

    /// <summary>
    /// Indexed by the number of ESliderSetter, so the order here must follow the enum.
    /// </summary>
    private static readonly Action<BaseSlider, float>[] l_ValueSetter = { SetValue, SetProgress };

    [SerializeField] protected SOEvent m_SliderValue;
    [SerializeField] protected ESliderSetter m_SetterType = ESliderSetter.Value;

    private Action? m_Callback;

    public override void Register()
    {
        m_SliderValue.Register(callback);
        OnValueChange();
    }

    public override void Unregister() => m_SliderValue?.Unregister(callback);

    public void OnValueChange()
    {
        if (SliderChannelValue.TryRead(m_SliderValue, GetType().Name, out var number))
            OnValueChanged(number);
    }

    /// <summary>
    /// Subclasses override this to adjust the number before it reaches the slider.
    /// </summary>
    public virtual void OnValueChanged(float value) => l_ValueSetter[(int)m_SetterType](m_Slider, value);

    public static void SetValue(BaseSlider slider, float value) => slider.value = value;

    public static void SetProgress(BaseSlider slider, float value) => slider.progress = value;

    private Action callback => m_Callback ??= OnValueChange;
}
