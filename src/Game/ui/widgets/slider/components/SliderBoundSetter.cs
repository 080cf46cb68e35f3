using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Sets one bound of the slider from a channel's number, at registration and on every change.</summary>
public abstract class SliderBoundSetter : BaseSliderExtension
{
    // Both bound setters name their channel so.
    [SerializeField] protected SOEvent m_MaxValue;

    private Action? m_Callback;

    public override void Register()
    {
        m_MaxValue.Register(callback);
        Apply();
    }

    public override void Unregister() => m_MaxValue?.Unregister(callback);

    protected abstract void SetBound(float bound);

    private void Apply()
    {
        if (SliderChannelValue.TryRead(m_MaxValue, GetType().Name, out var number))
            SetBound(number);
    }

    private Action callback => m_Callback ??= Apply;
}

public class SliderMaxValueSetter : SliderBoundSetter
{
    protected override void SetBound(float bound) => m_Slider.maxValue = bound;
}

public class SliderMinValueSetter : SliderBoundSetter
{
    protected override void SetBound(float bound) => m_Slider.minValue = bound;
}
