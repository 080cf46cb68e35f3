using Engine;
using Fennick.Configs;

namespace Fennick.UI.Elements;

/// <summary>Sets the slider's bounds once from a range asset and removes itself.</summary>
public class SliderRange : BaseSliderExtension
{
    [SerializeField] protected RangeVariable m_Range;

    protected override void Awake()
    {
        base.Awake();
        m_Slider.maxValue = m_Range.m_MaxValue;
        m_Slider.minValue = m_Range.m_MinValue;
        Destroy(this);
    }

    public override void Register()
    {
    }

    public override void Unregister()
    {
    }
}
