using Engine;
using Engine.UI;

namespace Fennick.UI.PlayerControl;

/// <summary>Puts its slider back to the default position when asked.</summary>
public class SliderController : SceneComponent
{
    [SerializeField] private int m_DefaultSliderPosition;

    private Slider? m_Slider;

    protected override void Start() => m_Slider = GetComponent<Slider>();

    public void OnSliderReset()
    {
        if (m_Slider != null)
            m_Slider.value = m_DefaultSliderPosition;
    }
}
