using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Keeps the zoom slider's range in step with the zoom steps of the equipped optics.</summary>
public class FovMinMaxSetter : BaseSliderExtension
{
    [SerializeField] private FovSettings m_FovSettings;
    [SerializeField] private FloatEvent? m_StepCount;

    [NonSerialized] private Action? m_Apply;

    public override void Register()
    {
        m_StepCount?.Register(apply);
        Apply();
    }

    public override void Unregister() => m_StepCount?.Unregister(apply);

    private void Apply()
    {
        if (m_Slider == null || m_FovSettings == null)
            return;
        float steps = m_StepCount != null ? m_StepCount.value : m_FovSettings.m_StepCount;
        // the maximum first: the slider refuses a minimum that is not below its current maximum
        m_Slider.maxValue = m_FovSettings.GetMaxStep(steps);
        m_Slider.minValue = m_FovSettings.GetMinStep();
    }

    private Action apply => m_Apply ??= Apply;
}
