using System.Numerics;
using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// The edge arrow toward a marked enemy: it points above the enemy's feet and hides while the enemy is near the
/// middle of the screen and close by.
/// </summary>
public class MarkIndicator : DamageIndicator
{
    [SerializeField] protected Vector3 m_TargetOffset = new(0f, 1.5f, 0f);
    [SerializeField] protected float m_DisableThresholdDistance = 3f;

    public bool arrowShown => m_IndicatorImage != null && m_IndicatorImage.enabled;

    public override void Initialise(Camera? camera, Vector3 target)
    {
        base.Initialise(camera, target);
        m_TargetWorldPosition += m_TargetOffset;
        float reach = (m_CenterPos.X + m_CenterPos.Y) * 0.25f;
        m_DisableThresholdDistance = reach * reach;
    }

    public override void HandleVisibility()
    {
        if (m_Camera == null || m_IndicatorImage == null)
            return;
        var screen = m_Camera.WorldToScreenPoint(m_TargetWorldPosition);
        bool show = Vector3.DistanceSquared(m_CenterPos, screen) >= m_DisableThresholdDistance;
        // written only on a change: the image rebuilds its drawing when switched
        if (m_IndicatorImage.enabled != show)
            m_IndicatorImage.enabled = show;
    }
}
