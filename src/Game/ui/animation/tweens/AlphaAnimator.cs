using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Fades a canvas group between transparent (resting) and the alpha it had when initialised.</summary>
public class AlphaAnimator : BaseUIAnimator<AlphaAnimationData>
{
    [SerializeField] protected CanvasGroup m_CanvasGroup;

    protected float m_InitialAlpha;

    protected override void Awake()
    {
        if (!m_CustomInitialization)
            Initialize();
        base.Awake();
    }

    public override void Initialize()
    {
        m_InitialAlpha = m_CanvasGroup.alpha;
        // A group that starts hidden fades in to fully visible.
        if (Utils.Math.Approximately(m_InitialAlpha, 0f))
            m_InitialAlpha = 1f;
        base.Initialize();
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        m_CanvasGroup.alpha = m_EvaluatedProgress * m_InitialAlpha;
    }

    public override void ResetToTarget() => m_CanvasGroup.alpha = m_InitialAlpha * Evaluate(0f);
}
