/*
 * Repaints a bar's fill each frame while its progress is low enough. The progress callback decides
 * whether to pulse and picks the gradient colour, and the colour callback keeps the latest base
 * colour. Update blends between the two and turns round after each m_PulseDuration. It paints
 * through color rather than originalColor, so its own tint is not reported back as a new base
 * colour.
 */
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Makes the bar pulse between its base colour and a gradient colour while the progress is at or below a threshold.</summary>
public class ProgressBarPulse : BaseSliderExtension
{
    [SerializeField] protected Gradient m_PulseGradient = new();
    [SerializeField] protected float m_PulseThreshhold;
    [SerializeField] protected float m_PulseDuration;
    protected ProgressBar m_ProgressBar;
    protected bool m_Pulsed;
    protected bool m_Pulsing;
    protected float m_AnimationProgress;
    protected float m_TimeMultiplier;
    protected Color m_Color;
    protected Color m_PulseColor;

    private BaseSlider.ProgressChanged? m_ProgressCallback;
    private ProgressBar.ColorChange? m_ColorCallback;

    public bool isPulsing => m_Pulsing;

    protected override void Awake()
    {
        // Read before base.Awake, so only a slider already held in m_Slider counts; Register and
        // Unregister work on this field.
        m_ProgressBar = (m_Slider as ProgressBar)!;
        // A duration of 0.5 gives 2, so m_AnimationProgress grows from 0 to 1 in half a second.
        m_TimeMultiplier = 1f / m_PulseDuration;
        base.Awake();
    }

    public override void Register()
    {
        m_ProgressBar.RegisterProgressChanged(progressCallback);
        m_ProgressBar.RegisterColorChanged(colorCallback);
    }

    public override void Unregister()
    {
        if (m_ProgressBar == null)
            return;
        m_ProgressBar.UnregisterProgressChanged(progressCallback);
        m_ProgressBar.UnregisterColorChanged(colorCallback);
    }

    protected override void Update()
    {
        if (!m_Pulsing)
            return;
        m_AnimationProgress += Time.deltaTime * m_TimeMultiplier;
        var t = System.Math.Clamp(m_AnimationProgress, 0f, 1f);
        // m_Pulsed is the direction: true fades from the base colour to the pulse colour, false
        // fades back. It starts as false, so the first half pulse begins at the pulse colour.
        m_ProgressBar.color = m_Pulsed ? Color.Lerp(m_Color, m_PulseColor, t) : Color.Lerp(m_PulseColor, m_Color, t);
        if (m_AnimationProgress >= 1f)
        {
            m_AnimationProgress = 0f;
            m_Pulsed = !m_Pulsed;
        }
    }

    private void OnProgress(float progress)
    {
        m_Pulsing = progress <= m_PulseThreshhold;
        m_PulseColor = m_PulseGradient.Evaluate(progress);
    }

    private void OnColor(Color color) => m_Color = color;

    /// <summary>
    /// The delegate is created once and kept, so registering and unregistering pass the same
    /// instance.
    /// </summary>
    private BaseSlider.ProgressChanged progressCallback => m_ProgressCallback ??= OnProgress;
    private ProgressBar.ColorChange colorCallback => m_ColorCallback ??= OnColor;
}
