using Engine;

namespace Fennick.UI.Elements;

/// <summary>Colours the bar from a gradient by its progress.</summary>
public class ProgressBarGradient : BaseSliderExtension
{
    [SerializeField] protected Gradient m_Gradient = new();
    protected ProgressBar? m_ProgressBar;

    private BaseSlider.ProgressChanged? m_Callback;

    protected override void Awake()
    {
        // Only the slider the editor assigned counts; one found later on the object does not.
        m_ProgressBar = m_Slider as ProgressBar;
        base.Awake();
    }

    public override void Register() => m_Slider?.RegisterProgressChanged(callback);

    public override void Unregister() => m_Slider?.UnregisterProgressChanged(callback);

    private void OnProgress(float progress)
    {
        if (m_ProgressBar != null)
            m_ProgressBar.originalColor = m_Gradient.Evaluate(progress);
    }

    private BaseSlider.ProgressChanged callback => m_Callback ??= OnProgress;
}
