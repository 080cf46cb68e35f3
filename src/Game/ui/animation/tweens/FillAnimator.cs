using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>
/// Fills several images one after another in proportion to their lengths, as one bar bent over several pieces.
/// A reversal turns back from the current level instead of jumping to the end.
/// </summary>
public class FillAnimator : BaseUIAnimator<UIAnimationBaseData>
{
    [SerializeField] protected RectTransform[] m_FillableImages;

    protected Image[]? m_Images;
    protected float[]? m_PartsPercentage;
    protected float m_FullLength;

    public override void Initialize()
    {
        if (m_FillableImages == null)
            return;
        var count = m_FillableImages.Length;
        // Measured afresh each time: summing onto an earlier measurement would shrink every share.
        m_FullLength = 0f;
        m_Images = new Image[count];
        var lengths = new float[count];
        for (int i = 0; i < count; i++)
        {
            var image = m_FillableImages[i].GetComponent<Image>()!;
            m_Images[i] = image;
            var rect = m_FillableImages[i].rect;
            lengths[i] = image.fillMethod == Image.FillMethod.Horizontal ? rect.width : rect.height;
            m_FullLength += lengths[i];
        }
        m_PartsPercentage = new float[count];
        for (int i = 0; i < count; i++)
            m_PartsPercentage[i] = lengths[i] / m_FullLength;
        base.Initialize();
    }

    public override void UpdateAnimation()
    {
        base.UpdateAnimation();
        if (m_PartsPercentage == null)
            Initialize();
        if (m_PartsPercentage == null || m_Images == null)
            return;
        var q = m_EvaluatedProgress;
        for (int i = 0; i < m_Images.Length; i++)
        {
            m_Images[i].fillAmount = System.Math.Clamp(q / m_PartsPercentage[i], 0f, 1f);
            q -= m_PartsPercentage[i];
        }
    }

    public override void ForwardsAnimationStart()
    {
        m_Backwards = 1f;
        if (m_Progress <= 0f || Utils.Math.Approximately(m_Progress, 2f))
            m_Progress = 0f;
    }

    public override void BackwardsAnimationStart()
    {
        m_Backwards = -1f;
        if (m_Progress >= 1f || Utils.Math.Approximately(m_Progress, 2f))
            m_Progress = 1f;
    }

    /// <summary>Always starts from empty.</summary>
    public void ForceForwardsAnimationStart()
    {
        m_Backwards = 1f;
        m_Progress = 0f;
    }

    public override void ResetToTarget()
    {
        if (!m_Initialized || m_Images == null)
            return;
        foreach (var image in m_Images)
            image.fillAmount = 0f;
    }
}
