using Engine;

namespace Fennick.UI.Elements;

/// <summary>A setter that never goes below a share of the slider's maximum.</summary>
public class SliderSetterMinProgress : SliderSetter
{
    [SerializeField] protected float m_Min;

    public override void OnValueChanged(float value)
    {
        var floor = m_Min * m_Slider.maxValue;
        base.OnValueChanged(float.IsNaN(value) ? floor : MathF.Max(value, floor));
    }
}
